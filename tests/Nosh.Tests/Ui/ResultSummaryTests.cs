/*
 * Checks the summary text and the round-complete sign of the result scenes, both after a level and
 * when opened directly. Each test fills the preferences first, starts a scene on the built-in
 * content and then reads the text from the canvas. The points earned are never given to the scene:
 * they must come from the balance changing while the level is open.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Ui;

/// <summary>
/// The built-in result scenes after a level: the level just played, the points it earned
/// and the balance, and after the last level's win that the round of three is complete.
/// </summary>
public class ResultSummaryTests
{
    /// <summary>
    /// The points are the balance after less the one before: 36 - 10 = 26 in the first row. Only
    /// winning Level3 completes the round; losing it, or winning an earlier level, does not.
    /// </summary>
    [Theory]
    [InlineData("Level1", 10, 36, "Win", "Level 1: 26 points earned\nBalance: 36", false)]
    [InlineData("Level2", 0, 0, "Lose 1", "Level 2: 0 points earned\nBalance: 0", false)]
    [InlineData("Level3", 100, 338, "Win 1", "Level 3: 238 points earned\nBalance: 338", true)]
    [InlineData("Level3", 5, 7, "Lose", "Level 3: 2 points earned\nBalance: 7", false)]
    [InlineData("Level2", 40, 242, "Win", "Level 2: 202 points earned\nBalance: 242", false)]
    public void A_result_scene_shows_the_level_its_points_and_the_balance(string level, int before, int after, string result, string text, bool roundComplete)
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            StrictErrors = true,
        });
        // Saved before Start, so that the level opens on the earlier balance.
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
        host.Services.Prefs.SetInt(GameController.PointKey, before);
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Start(level);
        host.Step();
        // What the level earned, as its point particles save it.
        host.Services.Prefs.SetInt(GameController.PointKey, after);

        host.Services.Scenes.LoadScene(result);
        host.Step(2);

        Assert.Equal(result, host.ActiveSceneName);
        var scene = host.Scene!;
        Assert.Equal(text, scene.Find("/Canvas/Summary/Text")!.GetComponent<TextLabel>()!.Text);
        // A scene without this object counts as not showing it.
        Assert.Equal(roundComplete, scene.Find("/Canvas/Round Complete")?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_result_scene_opened_with_no_level_played_names_the_saved_level_and_its_balance()
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            StrictErrors = true,
        });
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level3");
        host.Services.Prefs.SetInt(GameController.PointKey, 12);
        // No level runs first, so there is no earlier balance to compare with and the text leaves
        // the points out.
        host.Start("Win");
        host.Step();

        Assert.Equal("Level 3\nBalance: 12", host.Scene!.Find("/Canvas/Summary/Text")!.GetComponent<TextLabel>()!.Text);
        Assert.True(host.Scene.Find("/Canvas/Round Complete")!.ActiveSelf);
    }
}
