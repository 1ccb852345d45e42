/*
 * Plays the consent question through one session of the main menu, each answer given by a
 * simulated tap. The state after each stage is copied into tuples and compared only at the end,
 * because the dialog and the preferences are live and later taps change them. The trace stream
 * tells which analytics clients have started so far.
 */
using System.Numerics;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Ui;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Tests.Ui;

/// <summary>The built-in main menu's consent question played with taps: answered on the first launch, then changed from its privacy panel.</summary>
public class MenuConsentTests
{
    [Fact]
    public void The_first_launch_refuses_by_taps_and_the_privacy_panel_reopens_the_question_to_allow_analytics()
    {
        var finger = new Finger();
        var trace = new MemoryStream();
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            Pointer = finger,
            StrictErrors = true,
            Trace = trace,
        });
        host.Start(ButtonsController.MainMenuScene);
        host.Step();
        var dialog = host.Scene!.FindAll<ConsentDialog>(includeInactive: true).Single();
        var prefs = host.Services.Prefs;

        // Looks the path up afresh in the current scene, taps the centre of its rectangle and
        // steps three frames so that the tap can play out. A wrong path throws instead of tapping
        // nothing.
        void Tap(string path)
        {
            var rect = host.Scene!.Find(path)?.GetComponent<UiRect>() ?? throw new InvalidOperationException($"no UI element at {path}");
            finger.Tap(rect.ScreenRect.Center);
            host.Step(3);
        }
        List<string> Started() => TraceEvents.Of(trace, "service").Select(e => e.GetProperty("client").GetString()!).Distinct().ToList();

        var askedFirst = (dialog.IsOpen, dialog.Ads!.IsOn, dialog.Analytics!.IsOn);
        Tap("/Canvas/Start");   // under the question: nothing happens
        var sceneAfterStartTap = host.ActiveSceneName;
        Tap("/Canvas/Consent/Card/Refuse");
        // The default of -1 tells a saved refusal, 0, from a key that was never written.
        var refused = (dialog.IsOpen, prefs.GetInt(UIController.AdsKey, -1), prefs.GetInt(UIController.AnalyticsKey, -1), Started().Count);

        Tap("/Canvas/Options Button");
        Tap("/Canvas/Options/Card/Privacy");
        Tap("/Canvas/Privacy/Card/Change");
        var reopened = (dialog.IsOpen, dialog.Ads.IsOn, dialog.Analytics.IsOn, host.Scene.Find("/Canvas/Privacy")!.ActiveSelf);
        // The toggle reopens off, so one tap turns it on; the ads toggle is left alone, which
        // gives the 0 and 1 checked below.
        Tap("/Canvas/Consent/Card/Analytics Row/Analytics Toggle");
        Tap("/Canvas/Consent/Card/Save");

        Assert.Equal((true, false, false), askedFirst);
        Assert.Equal(ButtonsController.MainMenuScene, sceneAfterStartTap);
        Assert.Equal((false, 0, 0, 0), refused);
        Assert.Equal((true, false, false, false), reopened);
        Assert.Equal((false, 0, 1), (dialog.IsOpen, prefs.GetInt(UIController.AdsKey), prefs.GetInt(UIController.AnalyticsKey)));
        Assert.Equal(["analytics1", "analytics2"], Started());
        Assert.Empty(TraceEvents.Of(trace, "analytics"));
    }
}
