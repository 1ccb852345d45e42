using Nosh.Engine.Hosting;
using Nosh.Engine.Rendering;
using Nosh.Engine.Ui;
using Nosh.Game.Level;

namespace Nosh.Tests.Ui;

/// <summary>
/// The drawing quality in the options of the main menu and of a level: each tap moves it on
/// (Auto, High, Low, Auto) and the button says which; the trace has no word of it, since the
/// game plays the same at every quality.
/// </summary>
public class QualityOptionTests
{
    [Theory]
    [InlineData("MainMenu", "/Canvas/Options Button")]
    [InlineData("Level1", "/Canvas/Options Button")]
    public void Each_tap_moves_the_quality_on_and_the_button_shows_it(string scene, string opener)
    {
        var finger = new Finger();
        var trace = new MemoryStream();
        using var host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with { Pointer = finger, StrictErrors = true, Trace = trace });
        host.Services.Prefs.SetInt("FirstTime", 1);
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, "Level1");
        host.Services.Consent.Save(ads: false, analytics: false);
        host.Start(scene);
        host.Step();

        void Tap(string path)
        {
            var rect = host.Scene!.Find(path)?.GetComponent<UiRect>() ?? throw new InvalidOperationException($"no UI element at {path}");
            finger.Tap(rect.ScreenRect.Center);
            host.Step(3);
        }

        Tap(opener);
        const string button = "/Canvas/Options/Card/Quality Row/Quality Button";
        var label = host.Scene!.Find(button + "/Label")!.GetComponent<TextLabel>()!;
        var seen = new List<(DrawQuality, string)> { (host.Services.Quality.Value, label.Text) };
        for (var i = 0; i < 3; i++)
        {
            Tap(button);
            seen.Add((host.Services.Quality.Value, label.Text));
        }

        Assert.Equal([(DrawQuality.Auto, "Auto"), (DrawQuality.High, "High"), (DrawQuality.Low, "Low"), (DrawQuality.Auto, "Auto")], seen);
        host.End();
        var written = System.Text.Encoding.UTF8.GetString(trace.ToArray());
        Assert.Contains("\"type\":\"end\"", written);
        Assert.DoesNotContain("quality", written, StringComparison.OrdinalIgnoreCase);
    }
}
