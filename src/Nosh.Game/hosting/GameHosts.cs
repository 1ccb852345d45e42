using System.Reflection;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Audio;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Ui;

namespace Nosh.Game.Hosting;

/// <summary>
/// The one recipe for a host of the game, in the window, headless, in the editor, the tools,
/// the tests and the benchmarks: the game's components, its keys for consent and sound, the
/// tag of the character a drag steers, and the panels' keys. Each caller adds its own with
/// <c>with</c> (seed, input, data folder, trace).
/// </summary>
public static class GameHosts
{
    public static HostOptions Options(SceneLibrary library) => new()
    {
        Library = library,
        ComponentAssemblies = ComponentAssemblies(),
        SteeredTag = PlayerController.Tag,
        AdsConsentKey = UIController.AdsKey,
        AnalyticsConsentKey = UIController.AnalyticsKey,
        SoundOnKey = SoundSetting.SoundKey,
        GamepadBack = scene => PanelKeys.Back(scene),
        GamepadStart = PanelKeys.Start,
        Escape = PanelKeys.Escape,
    };

    /// <summary>The assemblies whose components scene files may name: the game's.</summary>
    public static Assembly[] ComponentAssemblies() => [typeof(GameController).Assembly];
}
