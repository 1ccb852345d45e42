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
}
