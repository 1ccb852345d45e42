/*
 * Checks the time and best time shown by the result scenes and how the records are kept on disk.
 * Play runs a level for a given number of frames in a host of its own and reads the labels; the
 * hosts of one test share only the data directory, so a best time seen by a later host must have
 * come from the file there. Times are noted in frames and shown in seconds at 60 frames a second,
 * so 240 frames read as 0:04.0.
 */
using Nosh.Engine.Hosting;
using Nosh.Engine.Preferences;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Nosh.Tests.Menu;

namespace Nosh.Tests.Ui;

/// <summary>
/// The result scenes' time and best time: each play's time is noted once, a faster win is
/// "New best!", the best outlasts the program in its own file beside the preferences, and
/// a damaged file is set aside without touching the preferences.
/// </summary>
public sealed class BestTimeTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("nosh-best-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Plays Level1 for some frames, then opens a result scene: its time line and whether "New best!" shows.</summary>
    private (string Time, bool NewBest) Play(int frames, string result)
    {
        using var host = LevelsPanelTests.BuiltIn(_data);
        // With the first-time mark set the level opens without its tutorial.
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Start("Level1");
        host.Step(frames);
        host.Services.Scenes.LoadScene(result);
        host.Step(2);
        // The labels are read into plain values here, while the result scene is still loaded, so
        // they can be returned after the host has ended.
        var shown = (host.Scene!.Find("/Canvas/Times")!.GetComponent<TextLabel>()!.Text, host.Scene.Find("/Canvas/New Best")!.ActiveSelf);
        host.End();
        return shown;
    }

    [Fact]
    public void A_win_faster_than_any_before_is_a_new_best_and_the_best_is_read_back()
    {
        // The order of the plays matters, as each builds on the file left by the one before. The
        // loss at 120 frames sets no best, the win at 240 does, the slower win at 300 leaves it,
        // the win at 180 replaces it, and the loss at 60, though shortest, changes nothing.
        Assert.Equal(("Time 0:02.0   Best: not won yet", false), Play(120, "Lose"));
        Assert.Equal(("Time 0:04.0   Best 0:04.0", true), Play(240, "Win"));
        Assert.Equal(("Time 0:05.0   Best 0:04.0", false), Play(300, "Win 1"));
        Assert.Equal(("Time 0:03.0   Best 0:03.0", true), Play(180, "Win"));
        Assert.Equal(("Time 0:01.0   Best 0:03.0", false), Play(60, "Lose 2"));

        using var host = LevelsPanelTests.BuiltIn(_data);
        Assert.Equal(180, LevelBest.Best(host.Services, "Level1"));
        Assert.True(LevelBest.Won(host.Services, "Level1"));
        // A level with no record gives null, not zero, which would read as an unbeatable time.
        Assert.Null(LevelBest.Best(host.Services, "Level2"));
    }

    [Fact]
    public void A_result_scene_opened_again_notes_the_play_once()
    {
        using var host = LevelsPanelTests.BuiltIn(_data);
        host.Start("Level1");
        host.Step(240);
        host.Services.Scenes.LoadScene("Win");
        host.Step(2);
        // The second opening has no new play behind it, so the time line is hidden and the best
        // stays at 240 frames.
        host.Services.Scenes.LoadScene("Win");
        host.Step(2);

        Assert.False(host.Scene!.Find("/Canvas/Times")!.ActiveSelf);
        Assert.Equal(240, LevelBest.Best(host.Services, "Level1"));
    }

    [Fact]
    public void A_damaged_records_file_is_set_aside_once_and_the_preferences_stay_whole()
    {
        // The text is valid JSON, but the best is a string where a number belongs, so the damage
        // lies in the content and not in the syntax.
        File.WriteAllText(Path.Combine(_data, RecordBook.FileName), """{ "version": 1, "records": { "Level1": { "best": "fast" } } }""");
        // An empty scene library is enough, since only the services are used and no scene is
        // started. The block disposes this host before its preferences file is read.
        using (var host = TestHost.New(TestHost.Options(new()) with { DataDirectory = _data, RecordLog = true }))
        {
            host.Services.Prefs.SetInt(GameController.PointKey, 42);
            host.End();
        }
        var prefs = File.ReadAllText(Path.Combine(_data, PreferenceStore.FileName));

        using var second = TestHost.New(TestHost.Options(new()) with { DataDirectory = _data, RecordLog = true });
        Assert.Null(LevelBest.Best(second.Services, "Level1"));
        Assert.Equal(42, second.Services.Prefs.GetInt(GameController.PointKey));
        // Writing a new record shows that the book works again after the damaged file was moved
        // away; the third host must read it back without logging anything about records.
        second.Services.Records.Set("Level1", (LevelBest.BestField, 300));
        second.End();

        Assert.Equal(prefs, File.ReadAllText(Path.Combine(_data, PreferenceStore.FileName)));
        Assert.True(File.Exists(Path.Combine(_data, RecordBook.FileName + ".bad-1")));
        Assert.False(File.Exists(Path.Combine(_data, RecordBook.FileName + ".bad-2")));
        using var third = TestHost.New(TestHost.Options(new()) with { DataDirectory = _data, RecordLog = true });
        Assert.Equal(300, LevelBest.Best(third.Services, "Level1"));
        Assert.DoesNotContain(third.Services.Log.Lines, l => l.Contains("records", StringComparison.Ordinal));
    }
}
