namespace Nosh.Engine.Hosting;

/// <summary>Scene loading by name, as the game asks for it.</summary>
public interface ISceneDirector
{
    /// <summary>The name of the scene being played; empty before the first.</summary>
    string ActiveSceneName { get; }

    /// <summary>
    /// Asks for a scene; it replaces the current one at the start of the next frame. A name
    /// that no scene has is logged as an error and the current scene goes on.
    /// </summary>
    void LoadScene(string name);

    /// <summary>
    /// Builds the named scene as a load would, with the checks of play, and discards it: no
    /// handler runs and nothing is traced. <paramref name="look"/> sees a scene that built
    /// with no fault before it goes. The faults found; none for a scene that would load.
    /// </summary>
    /// <exception cref="Nosh.Engine.Hosting.SceneNotFoundException">No scene has the name.</exception>
    IReadOnlyList<Scene.SceneFault> Inspect(string name, Action<Scene.GameScene>? look = null);
}
