using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Game.Hosting;

namespace Nosh.Tests;

/// <summary>
/// The one place tests make a host: from the game's own recipe (its components, keys, the
/// character's tag and the panels' keys), changed by each test with <c>with</c>.
/// </summary>
internal static class TestHost
{
    /// <summary>The game's host options over these scenes.</summary>
    public static HostOptions Options(SceneLibrary library) => GameHosts.Options(library);

    public static GameHost New(HostOptions options) => new GameHost(options);

    /// <summary>The built-in scenes, as copied beside the tests.</summary>
    public static SceneLibrary BuiltInScenes() => new SceneLibrary().AddFolder(Path.Combine(AppContext.BaseDirectory, "content", "scenes"));
}
