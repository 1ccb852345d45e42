using Nosh.Engine.Content;
using Nosh.Engine.Preferences;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Game.Hosting;

/// <summary>
/// The saved preferences of a player who has played before, for runs that are about play:
/// past the first-run tutorial and the consent question (refused, so no service starts and
/// nothing is recorded), and a level of the round saved as the level played (any other
/// level plays as itself).
/// </summary>
public static class ReturningPlayer
{
    /// <summary>The preferences in the order they are stored (and written in a recording's header).</summary>
    public static List<KeyValuePair<string, object>> Preferences(SceneLibrary library, string level)
    {
        List<KeyValuePair<string, object>> preferences = [];
        if (LevelRound.Of(library).Contains(level)) preferences.Add(new(ButtonsController.CurrentLevelKey, level));
        preferences.Add(new(UIController.FirstTimeKey, 1));
        preferences.Add(new(UIController.AdsKey, 0));
        preferences.Add(new(UIController.AnalyticsKey, 0));
        return preferences;
    }

    /// <summary>Saves the preferences, before the host starts its first scene.</summary>
    public static void Store(PreferenceStore prefs, SceneLibrary library, string level)
    {
        foreach (var (key, value) in Preferences(library, level))
        {
            if (value is string text) prefs.SetString(key, text);
            else prefs.SetInt(key, (int)value);
        }
    }
}
