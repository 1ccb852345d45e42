/*
 * Checks how the saved level, held in the prefs under ButtonsController.CurrentLevelKey, decides
 * which scene is played. Each test starts a GameRun on one scene, with or without a saved level,
 * acts through ButtonsController where a button is meant, and steps the host so that a requested
 * load can happen. The order of ScenesBuilt then shows which levels were loaded, while the prefs
 * and the log show what was written or complained about. A missing or unknown saved level counts
 * as Level1 throughout, but only an unknown one is logged.
 */
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Game;

/// <summary>Which level is played: the saved "CurrentLevel", its check on level start, restart and next level.</summary>
public class LevelProgressionTests
{
    /// <summary>
    /// Must match the game's log line word for word, because the tests look for the whole line in
    /// the log.
    /// </summary>
    private static string Warning(string saved) => $"warning: saved level '{saved}' is not a level; playing Level1";

    /// <summary>
    /// The started scene is built first, and a second one follows only when the saved level
    /// differs. With nothing saved the level counts as Level1, so starting Level2 builds Level2 and
    /// then Level1.
    /// </summary>
    [Theory]
    [InlineData(null, "Level1", new[] { "Level1" })]
    [InlineData(null, "Level2", new[] { "Level2", "Level1" })]
    [InlineData("Level1", "Level1", new[] { "Level1" })]
    [InlineData("Level2", "Level2", new[] { "Level2" })]
    [InlineData("Level3", "Level1", new[] { "Level1", "Level3" })]
    [InlineData("Level2", "Level3", new[] { "Level3", "Level2" })]
    public void A_level_scene_makes_way_for_the_saved_level(string? saved, string started, string[] built)
    {
        using var run = GameRun.Start(started, saved);
        run.Host.Step(3);

        // Comparing the whole list also catches a level that is loaded once too often.
        Assert.Equal(built, run.ScenesBuilt());
        Assert.DoesNotContain(run.Log, l => l.StartsWith("warning: saved level", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names match by exact case, so "level2" is unknown. Being a scene is not enough either:
    /// "MainMenu" exists but is no level.
    /// </summary>
    [Theory]
    [InlineData("Level9", "Level1", new[] { "Level1" })]
    [InlineData("level2", "Level2", new[] { "Level2", "Level1" })]
    [InlineData("", "Level3", new[] { "Level3", "Level1" })]
    [InlineData("MainMenu", "Level2", new[] { "Level2", "Level1" })]
    public void A_saved_text_that_is_no_level_plays_Level1_and_is_logged(string saved, string started, string[] built)
    {
        using var run = GameRun.Start(started, saved);
        run.Host.Step(3);

        Assert.Equal(built, run.ScenesBuilt());
        Assert.Contains(Warning(saved), run.Log);
        // Reading is not repairing: only the next level is ever saved.
        Assert.Equal(saved, run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
    }

    /// <summary>
    /// The next level is counted from the level that would be played, not from the raw text:
    /// "Level7" counts as Level1, so Level2 follows. After Level3 the round wraps to Level1.
    /// </summary>
    [Theory]
    [InlineData(null, "Level2", false)]
    [InlineData("Level1", "Level2", false)]
    [InlineData("Level2", "Level3", false)]
    [InlineData("Level3", "Level1", false)]
    [InlineData("Level7", "Level2", true)]
    [InlineData("", "Level2", true)]
    public void NextLevel_saves_the_following_level_and_loads_it(string? saved, string next, bool warns)
    {
        using var run = GameRun.Start("Win", saved);
        // Win is not a level itself, so the level to move on from can come only from the prefs.
        run.The<ButtonsController>().NextLevel();
        run.Host.Step(2);

        Assert.Equal(next, run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
        // NextLevel saves before the new level makes its own check, so that check finds a match
        // and builds no further scene.
        Assert.Equal(["Win", next], run.ScenesBuilt());
        Assert.Equal(warns, run.Log.Contains(Warning(saved ?? "")));
    }

    [Fact]
    public void NextLevel_goes_round_the_three_levels()
    {
        using var run = GameRun.Start("Level1");
        for (var i = 0; i < 3; i++)
        {
            // The controller is looked up on each turn because the load replaces the scene that
            // held the last one. Three turns from Level1 give Level2, Level3 and Level1 again,
            // four scenes with the first.
            run.The<ButtonsController>().NextLevel();
            run.Host.Step(2);
        }

        Assert.Equal(["Level1", "Level2", "Level3", "Level1"], run.ScenesBuilt());
        Assert.Equal("Level1", run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
    }

    [Theory]
    [InlineData(null, "Level1")]
    [InlineData("Level2", "Level2")]
    [InlineData("Level3", "Level3")]
    [InlineData("Nope", "Level1")]
    public void Restart_replays_the_saved_level_without_changing_it(string? saved, string replayed)
    {
        using var run = GameRun.Start("Win", saved);
        run.The<ButtonsController>().Restart();
        run.Host.Step(2);

        Assert.Equal(["Win", replayed], run.ScenesBuilt());
        // With nothing saved, Restart plays Level1 but must not write that default, so the key has
        // to stay absent. An unknown text such as "Nope" stays as it was too.
        Assert.Equal(saved != null, run.Services.Prefs.HasKey(ButtonsController.CurrentLevelKey));
        if (saved != null) Assert.Equal(saved, run.Services.Prefs.GetString(ButtonsController.CurrentLevelKey));
    }

    [Fact]
    public void DeleteAllData_erases_everything_then_opens_the_main_menu()
    {
        using var run = GameRun.Start("Level2", "Level2");
        // Values other than the defaults, so that the checks below can tell erased data from data
        // never written.
        run.Services.Prefs.SetInt(GameController.PointKey, 40);
        run.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);

        run.The<ButtonsController>().DeleteAllData();
        // These checks come before any step: the prefs are erased within the call itself, while
        // the main menu opens only in the next frame.
        Assert.False(run.Services.Prefs.HasKey(ButtonsController.CurrentLevelKey));
        Assert.False(run.Services.Prefs.HasKey(GameController.PointKey));
        Assert.False(run.Services.Prefs.HasKey(UIController.FirstTimeKey));
        run.Host.Step();
        Assert.Equal("MainMenu", run.Host.ActiveSceneName);

        // Back to the first level with nothing saved.
        run.The<ButtonsController>().Restart();
        run.Host.Step();
        Assert.Equal("Level1", run.Host.ActiveSceneName);
        // The 40 points stored above would show here if they had outlived the erasing.
        Assert.Equal("0", run.The<GameController>().PointText!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_panel_buttons_show_and_hide_their_own_panel(bool state)
    {
        using var run = GameRun.Start("Win");
        var buttons = run.The<ButtonsController>();
        // Both panels start in the opposite state, so each call has to change something. For true
        // the pair goes from (false, false) to (true, false) and then (true, true), which shows
        // that neither call touches the other's panel.
        buttons.OptionsPanel!.SetActive(!state);
        buttons.PrivacyPanel!.SetActive(!state);

        buttons.OptionsPanelState(state);
        Assert.Equal((state, !state), (buttons.OptionsPanel.ActiveSelf, buttons.PrivacyPanel.ActiveSelf));
        buttons.PrivacyPanelState(state);
        Assert.Equal((state, state), (buttons.OptionsPanel.ActiveSelf, buttons.PrivacyPanel.ActiveSelf));
    }
}
