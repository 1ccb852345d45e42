using Nosh.Engine.Content;
using Nosh.Engine.Preferences;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Game.Hosting;

/// <summary>
/// The saved preferences of a player who has played before, for runs that are about play:
/// past the first-run tutorial and the consent question (refused, so no service starts and
/// nothing is recorded, unless the run sends its analytics), and a level of the round saved
/// as the level played (any other level plays as itself).
/// </summary>
public static class ReturningPlayer
{
    /// <summary>The preferences in the order they are stored (and written in a recording's header).</summary>
    /// <param name="analytics">Answers yes to analytics (never to personalised ads), for runs that send their events.</param>
    public static List<KeyValuePair<string, object>> Preferences(SceneLibrary library, string level, bool analytics = false)
    {
        List<KeyValuePair<string, object>> preferences = [];
        if (LevelRound.Of(library).Contains(level)) preferences.Add(new(ButtonsController.CurrentLevelKey, level));
        preferences.Add(new(UIController.FirstTimeKey, 1));
        preferences.Add(new(UIController.AdsKey, 0));
        preferences.Add(new(UIController.AnalyticsKey, analytics ? 1 : 0));
        return preferences;
    }

    /// <summary>Saves the preferences, before the host starts its first scene.</summary>
    /// <inheritdoc cref="Preferences" path="/param[@name='analytics']"/>
    public static void Store(PreferenceStore prefs, SceneLibrary library, string level, bool analytics = false)
    {
        foreach (var (key, value) in Preferences(library, level, analytics))
        {
            if (value is string text) prefs.SetString(key, text);
            else prefs.SetInt(key, (int)value);
        }
    }
}
