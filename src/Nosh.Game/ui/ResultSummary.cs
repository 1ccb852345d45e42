using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;

namespace Nosh.Game.Ui;

/// <summary>
/// The result scene's summary: the level just played, the points it earned and the
/// balance. After the last level a win also says the round of three is complete and that
/// the next level starts the round again. Opened with no level played in this run (from
/// the command line), it names the saved level and leaves out what it earned.
/// </summary>
public sealed class ResultSummary : Component
{
    [SceneField(Required = true)] public TextLabel? Text;
    /// <summary>Whether this is a win scene.</summary>
    [SceneField] public bool Win;
    /// <summary>Shown on a win after the last level only.</summary>
    [SceneField] public SceneObject? RoundComplete;

    protected override void OnStart()
    {
        var level = Services.Session.GetString(LevelRecord.LevelNote)
                    ?? Services.Prefs.GetString(ButtonsController.CurrentLevelKey, ButtonsController.LevelNames[0]);
        var balance = Services.Prefs.GetInt(GameController.PointKey, 0);
        var start = Services.Session.GetInt(LevelRecord.StartPointNote);
        Text!.Text = Describe(level, start is { } s ? balance - s : null, balance);
        var last = level == ButtonsController.LevelNames[^1];
        RoundComplete?.SetActive(Win && last);
    }

    /// <summary>"Level 2: 34 points earned" and the balance on a second line.</summary>
    public static string Describe(string level, int? earned, int balance)
    {
        var index = ButtonsController.LevelNames.IndexOf(level);
        var name = index >= 0 ? $"Level {index + 1}" : level;
        var first = earned is { } e ? $"{name}: {e} {(e == 1 ? "point" : "points")} earned" : name;
        return $"{first}\nBalance: {balance}";
    }
}
