using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Game.Hosting;
using Nosh.Game.Level;
using Nosh.Game.Ui;

namespace Nosh.Bench;

/// <summary>Headless hosts for the benchmarks: the built-in scenes, or those and a folder of crowded copies.</summary>
internal static class BenchHosts
{
    public static SceneLibrary BuiltIn() => new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));

    /// <summary>
    /// A host at a level, past the first-run tutorial and the consent question (which pauses a
    /// level until it is answered) and saved as the level played, so the level does not send
    /// it elsewhere.
    /// </summary>
    public static GameHost AtLevel(SceneLibrary library, string level, ulong seed = 0)
    {
        var host = new GameHost(GameHosts.Options(library) with { Seed = seed });
        host.Services.Prefs.SetInt(UIController.FirstTimeKey, 1);
        host.Services.Prefs.SetString(ButtonsController.CurrentLevelKey, level);
        host.Services.Consent.Save(ads: false, analytics: false);
        host.Start(level);
        return host;
    }
}
