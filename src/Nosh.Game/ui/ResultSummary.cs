using Nosh.Engine.Scene;
using Nosh.Engine.Ui;
using Nosh.Game.Level;

namespace Nosh.Game.Ui;

/// <summary>
/// The result scene's summary: the level just played, the points it earned and the
/// balance, the time it took and the level's best time. After the round's last level a
/// win also says the round is complete and that the next level starts it again. After a
/// level outside the round the next-level button gives way to the list of levels, and
/// restarting plays that level again. Opened with no level played in this run (from the
/// command line), it names the saved level and leaves out what it earned and the times.
/// </summary>
public sealed class ResultSummary : Component
{
    [SceneField(Required = true)] public TextLabel? Text;
    /// <summary>Whether this is a win scene.</summary>
    [SceneField] public bool Win;
    /// <summary>Shown on a win after the round's last level only.</summary>
    [SceneField] public SceneObject? RoundComplete;
    /// <summary>The time the level took and its best time.</summary>
    [SceneField] public TextLabel? TimeText;
    /// <summary>Shown when this win is the level's fastest.</summary>
    [SceneField] public SceneObject? NewBest;
    /// <summary>The next-level button, hidden after a level outside the round.</summary>
    [SceneField] public SceneObject? NextLevelButton;
    /// <summary>The button to the list of levels, shown after a level outside the round only.</summary>
    [SceneField] public SceneObject? LevelsButton;
    /// <summary>The restart button's label, which says "Play again" after a level outside the round.</summary>
    [SceneField] public TextLabel? RestartLabel;

    protected override void OnStart()
    {
        var round = LevelRound.Of(Services);
        var played = LevelRecord.LevelPlayed(Services);
        var level = played ?? Services.Prefs.GetString(ButtonsController.CurrentLevelKey, round.First);
        var balance = Services.Prefs.GetInt(GameController.PointKey, 0);
        var start = Services.Session.GetInt(LevelRecord.StartPointNote);
        Text!.Text = Describe(round, level, start is { } s ? balance - s : null, balance);
        RoundComplete?.SetActive(Win && round.IsLast(level));
        ShowTime(level);

        var outside = played != null && !round.Contains(played);
        NextLevelButton?.SetActive(!outside);
        LevelsButton?.SetActive(outside);
        if (outside && RestartLabel != null) RestartLabel.Text = "Play again";
    }

    /// <summary>The time of the play that just ended, noted once in the level's records, and the best time.</summary>
    private void ShowTime(string level)
    {
        NewBest?.SetActive(false);
        if (Services.Session.GetInt(LevelRecord.StartTimeNote) is not { } startTime)
        {
            TimeText?.Owner.SetActive(false);
            return;
        }
        // One play is one record, however often a result scene opens.
        Services.Session.Remove(LevelRecord.StartTimeNote);
        var time = LevelRecord.PlayTime(Services) - startTime;
        var newBest = LevelBest.Record(Services, level, time, Win);
        NewBest?.SetActive(newBest);
        if (TimeText != null) TimeText.Text = DescribeTime(time, LevelBest.Best(Services, level));
    }

    /// <summary>"Level 2: 34 points earned" and the balance on a second line.</summary>
    public static string Describe(LevelRound round, string level, int? earned, int balance)
    {
        var name = round.Title(level);
        var first = earned is { } e ? $"{name}: {e} {(e == 1 ? "point" : "points")} earned" : name;
        return $"{first}\nBalance: {balance}";
    }

    /// <summary>"Time 0:41.2   Best 0:38.0"; the best is left out while the level was never won.</summary>
    public static string DescribeTime(int time, int? best) =>
        best is { } b ? $"Time {LevelBest.Show(time)}   Best {LevelBest.Show(b)}" : $"Time {LevelBest.Show(time)}   Best: not won yet";
}
