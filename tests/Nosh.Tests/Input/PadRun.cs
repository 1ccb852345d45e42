using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Ui;

namespace Nosh.Tests.Input;

/// <summary>A built-in scene played from an input script that may drive the gamepad as well as the pointer.</summary>
internal sealed class PadRun : IDisposable
{
    /// <param name="pointer">The pointer instead of the script's pointer lines.</param>
    public PadRun(string scene, string script, bool tutorialSeen = true, bool consentAnswered = true, IPointerSource? pointer = null)
    {
        var pad = GamepadScript.Split(script, "test script", out var pointerLines);
        Host = TestHost.New(TestHost.Options(TestHost.BuiltInScenes()) with
        {
            Pointer = pointer ?? InputScript.Parse(pointerLines, "test script"),
            Gamepad = pad,
            StrictErrors = true,
        });
        if (scene.StartsWith("Level", StringComparison.Ordinal)) Host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, scene);
        if (tutorialSeen) Host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        if (consentAnswered)
        {
            // Past the consent question, which would stand over every scene.
            Host.Services.Prefs.SetInt(UIController.AdsKey, 1);
            Host.Services.Prefs.SetInt(UIController.AnalyticsKey, 1);
        }
        Host.Start(scene);
        Host.Step();
    }

    public GameHost Host { get; }
    public GameScene Scene => Host.Scene!;

    public SceneObject Player => Scene.FindWithTag(PlayerController.Tag)!;

    /// <summary>The names of the objects of the buttons and toggles that can take the focus now, in focus order.</summary>
    public List<string> FocusOrder() => Host.Focus.Order(Scene).Select(c => c.Owner.Name).ToList();

    public string? Focused => Host.Focus.Highlighted?.Owner.Name;

    public void Dispose() => Host.Dispose();
}
