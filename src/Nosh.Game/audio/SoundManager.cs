using Nosh.Engine.Scene;

namespace Nosh.Game.Audio;

/// <summary>How components find the scene's sound controller: by the tag "SoundManager".</summary>
public static class SoundManager
{
    public const string Tag = "SoundManager";

    /// <summary>The sound controller of the first active object tagged "SoundManager".</summary>
    /// <exception cref="InvalidOperationException">The scene has none; names the component that looked.</exception>
    public static SoundController Find(GameScene scene, Component seeker) =>
        scene.FindWithTag(Tag)?.GetComponent<SoundController>()
        ?? throw new InvalidOperationException(
            $"{seeker}: scene '{scene.Name}' has no active object tagged \"{Tag}\" with a {nameof(SoundController)}");
}
