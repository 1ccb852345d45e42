using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;
using Nosh.Tests.Services;

namespace Nosh.Tests.Ui;

/// <summary>
/// The built-in levels' HUD played with taps, as a player would: the tutorial, the options
/// with their pause and their restart, the privacy panel and the erase with its confirmation.
/// </summary>
public class LevelHudTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_first_run_of_a_level_plays_through_its_panels_by_taps(string level)
    {
        var finger = new Finger();
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            Pointer = finger,
            StrictErrors = true,
        });
        var prefs = host.Services.Prefs;
        prefs.SetString(ButtonsController.CurrentLevelKey, level);
        host.Start(level);
        host.Step();
        var hud = host.Scene!.FindAll<UIController>().Single();
        var clock = host.Services.Clock;

        void Tap(string path)
        {
            var rect = host.Scene!.Find(path)?.GetComponent<UiRect>() ?? throw new InvalidOperationException($"no UI element at {path}");
            finger.Tap(rect.ScreenRect.Center);
            host.Step(3);
        }

        // The consent question comes first, over the tutorial, with the game paused until it is answered.
        var consent = host.Scene.Find("/Canvas/Consent")!;
        Assert.Equal((true, 0f, false), (consent.ActiveSelf, clock.TimeScale, prefs.HasKey(UIController.AdsKey)));
        Tap("/Canvas/Tutorial/Card/Hand");
        Assert.True(consent.ActiveSelf && hud.Tutorial!.ActiveSelf);
        Tap("/Canvas/Consent/Card/Accept");
        Assert.Equal((false, 1f, 1, 1), (consent.ActiveSelf, clock.TimeScale, prefs.GetInt(UIController.AdsKey), prefs.GetInt(UIController.AnalyticsKey)));

        Assert.True(hud.Tutorial!.ActiveSelf);
        Tap("/Canvas/Tutorial/Card/Hand");
        Assert.False(hud.Tutorial.ActiveSelf);

        Tap("/Canvas/Options Button");
        Assert.Equal((true, 0f), (hud.Options!.ActiveSelf, clock.TimeScale));
        Tap("/Canvas/Options/Card/Privacy");
        Assert.Equal((true, true, true), (hud.Privacy!.ActiveSelf, hud.Ads!.IsOn, hud.Analytics!.IsOn));
        Tap("/Canvas/Privacy/Card/Ads Row/Ads Toggle");
        Tap("/Canvas/Privacy/Card/Save");
        Assert.Equal((false, 0, 1), (hud.Privacy.ActiveSelf, prefs.GetInt(UIController.AdsKey), prefs.GetInt(UIController.AnalyticsKey)));
        Tap("/Canvas/Options/Card/Resume");
        Assert.Equal((false, 1f), (hud.Options.ActiveSelf, clock.TimeScale));

        // Restart, from the paused options, plays the saved level again from its start, running.
        var played = host.Scene;
        Tap("/Canvas/Options Button");
        Tap("/Canvas/Options/Card/Restart");
        Assert.NotSame(played, host.Scene);
        hud = host.Scene!.FindAll<UIController>().Single();
        Assert.Equal((level, 1f, false), (host.ActiveSceneName, clock.TimeScale, hud.Options!.ActiveSelf));

        Tap("/Canvas/Options Button");
        Tap("/Canvas/Options/Card/Erase");
        var confirm = host.Scene.Find("/Canvas/Options/Erase Confirm")!;
        Assert.True(confirm.ActiveSelf);
        Tap("/Canvas/Options/Erase Confirm/Card/No");
        Assert.Equal((false, true, true), (confirm.ActiveSelf, hud.Options.ActiveSelf, prefs.HasKey(UIController.FirstTimeKey)));
        Tap("/Canvas/Options/Card/Erase");
        Tap("/Canvas/Options/Erase Confirm/Card/Yes");

        Assert.Equal(("MainMenu", 1f), (host.ActiveSceneName, clock.TimeScale));
        Assert.False(prefs.HasKey(UIController.FirstTimeKey));
        // After the erase the main menu asks again.
        Assert.True(host.Scene.Find("/Canvas/Consent")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_banner_of_the_asked_foods_leaves_after_three_seconds_of_play_counted_from_the_tutorials_close(bool firstRun)
    {
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            StrictErrors = true,
        });
        ConsentGiven.Answer(host);
        if (!firstRun) host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Start("Level1");
        host.Step();
        var hud = host.Scene!.FindAll<UIController>().Single();
        var banner = host.Scene.Find("/Canvas/Starting Foods")!;
        var tutorial = host.Scene.Find("/Canvas/Tutorial")!;
        var shown = new List<bool>();

        // A first run: the tutorial lies over the banner for ten seconds, and the banner waits.
        Assert.Equal(firstRun, tutorial.ActiveSelf);
        if (firstRun)
        {
            host.Step(600);
            tutorial.GetComponent<PanelControl>()!.Close();
            host.Step();
        }
        host.Step(60);
        hud.ActivateOptions();
        host.Step(600);
        shown.Add(banner.ActiveSelf);
        hud.CloseOptions();
        host.Step(119);
        shown.Add(banner.ActiveSelf);
        host.Step();
        shown.Add(banner.ActiveSelf);

        // One second of play, the pause, then two more seconds: it leaves at frame 180 of play.
        Assert.Equal([true, true, false], shown);
    }
}
