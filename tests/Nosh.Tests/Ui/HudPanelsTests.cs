/*
 * Drives the HUD's panels by calling the controller's methods directly, on fixture levels whose
 * HUD has the panels wired in. Each test starts a run on Level1, acts on the controller, and then
 * compares what the panels show with the preferences, the clock and the active scene. A loaded
 * scene brings its own controller, so a test that changes scene must look the controller up again.
 */
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Nosh.Tests.Game;

namespace Nosh.Tests.Ui;

/// <summary>The HUD's tutorial, options and privacy panels, and the erasing of all data.</summary>
public class HudPanelsTests
{
    /// <summary>
    /// With consent false the run starts with the consent question unanswered, as the privacy cases
    /// with no saved value need.
    /// </summary>
    private static GameRun Start(bool consent = true) => GameRun.Start("Level1", library: HudScenes.Library(), consent: consent);

    /// <summary>The values of the "FirstTime" saves in the trace, in order.</summary>
    private static List<int> FirstTimeSaves(GameRun run) => run.Events("pref")
        .Where(e => e.TryGetProperty("key", out var k) && k.GetString() == UIController.FirstTimeKey)
        .Select(e => e.GetProperty("value").GetInt32()).ToList();

    /// <summary>
    /// The step after the request lets the new scene take over before the caller looks for its
    /// objects.
    /// </summary>
    private static void Load(GameRun run, string scene)
    {
        run.Services.Scenes.LoadScene(scene);
        run.Host.Step();
    }

    [Fact]
    public void The_tutorial_shows_on_the_first_level_start_only_and_again_after_an_erase()
    {
        using var run = Start();
        var shown = new List<bool> { run.The<UIController>().Tutorial!.ActiveSelf };
        Load(run, "Level1");
        shown.Add(run.The<UIController>().Tutorial!.ActiveSelf);
        run.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level2");
        Load(run, "Level2");
        shown.Add(run.The<UIController>().Tutorial!.ActiveSelf);
        // Taken before the erase to show that three level starts saved the mark once; the start
        // after the erase adds the second 1.
        var savesBeforeErase = FirstTimeSaves(run);

        run.The<UIController>().DeleteAllData();
        // Erasing leads to the main menu, so that change is let through before Level1 is asked
        // for.
        run.Host.Step();
        Load(run, "Level1");

        Assert.Equal([true, false, false], shown);
        Assert.Equal([1], savesBeforeErase);
        Assert.True(run.The<UIController>().Tutorial!.ActiveSelf);
        Assert.Equal([1, 1], FirstTimeSaves(run));
    }

    [Theory]
    // saved "Ads" and "Analytics" (null: none saved), toggles shown: on only for a saved 1 of an answered question
    [InlineData(null, null, false, false)]
    [InlineData(null, 1, false, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 1, true, true)]
    [InlineData(2, -1, false, false)]
    public void The_privacy_panel_shows_the_saved_consents_and_only_saving_changes_them(int? ads, int? analytics, bool adsOn, bool analyticsOn)
    {
        using var run = Start(consent: false);
        var prefs = run.Services.Prefs;
        // These are written after the level has started, so the panel has to read them when it
        // opens. With only "Analytics" saved as 1 both toggles stay off, because a missing "Ads"
        // means the question was not answered.
        if (ads != null) prefs.SetInt(UIController.AdsKey, ads.Value);
        if (analytics != null) prefs.SetInt(UIController.AnalyticsKey, analytics.Value);
        var hud = run.The<UIController>();

        hud.ActivatePrivacyPolicy();
        var opened = (hud.Privacy!.ActiveSelf, hud.Ads!.IsOn, hud.Analytics!.IsOn);
        // This flip must be lost on closing. For saved values 0 and 1 it turns Ads on, closing
        // leaves the 0 in place, and reopening shows Ads off again; the later flips of both
        // toggles are then saved as 1 and 0.
        hud.Ads.Flip();
        hud.ClosePrivacyPolicy();
        // Null stands for a missing key, which keeps "nothing saved" apart from a saved 0.
        var closedUnsaved = (hud.Privacy.ActiveSelf, prefs.HasKey(UIController.AdsKey) ? prefs.GetInt(UIController.AdsKey) : (int?)null);
        hud.ActivatePrivacyPolicy();
        var reopened = hud.Ads.IsOn;
        hud.Ads.Flip();
        hud.Analytics.Flip();
        hud.SaveAllData();

        Assert.Equal((true, adsOn, analyticsOn), opened);
        Assert.Equal((false, ads), closedUnsaved);
        Assert.Equal(adsOn, reopened);
        Assert.Equal((adsOn ? 0 : 1, analyticsOn ? 0 : 1), (prefs.GetInt(UIController.AdsKey), prefs.GetInt(UIController.AnalyticsKey)));
        hud.ActivatePrivacyPolicy();
        Assert.Equal((!adsOn, !analyticsOn), (hud.Ads.IsOn, hud.Analytics.IsOn));
    }

    [Theory]
    [InlineData(nameof(UIController.CloseOptions), "Level1")]
    [InlineData(nameof(UIController.MainMenu), "MainMenu")]
    [InlineData(nameof(UIController.DeleteAllData), "MainMenu")]
    public void The_options_panel_pauses_the_game_and_every_way_out_unpauses_it(string wayOut, string sceneAfter)
    {
        using var run = Start();
        // A saved score that tells the ways out apart: only the erase may remove it.
        run.Services.Prefs.SetInt(GameController.PointKey, 12);
        var hud = run.The<UIController>();

        hud.ActivateOptions();
        var paused = (hud.Options!.ActiveSelf, run.Services.Clock.TimeScale);
        var time = run.Services.Clock.Time;
        // Frames go on while the time scale is 0, but the game clock must not advance.
        run.Host.Step(30);
        var timePassed = run.Services.Clock.Time - time;
        // The way out is called by name, so each one listed must stay a public method without
        // parameters and without overloads.
        typeof(UIController).GetMethod(wayOut)!.Invoke(hud, null);
        run.Host.Step();

        Assert.Equal((true, 0f), paused);
        Assert.Equal(0, timePassed);
        Assert.Equal((sceneAfter, 1f), (run.Host.ActiveSceneName, run.Services.Clock.TimeScale));
        // Only closing the options stays in the same scene, so only there does this controller's
        // panel still tell anything.
        if (wayOut == nameof(UIController.CloseOptions)) Assert.False(hud.Options.ActiveSelf);
        Assert.Equal(wayOut != nameof(UIController.DeleteAllData), run.Services.Prefs.HasKey(GameController.PointKey));
    }
}
