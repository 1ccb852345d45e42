/*
 * Passes each mood call straight to that mood's own effect; it keeps no current mood and stops
 * nothing an earlier call started.
 */
using Nosh.Engine.Effects;
using Nosh.Engine.Scene;

namespace Nosh.Game.Staff;

/// <summary>The emotion bubbles over a character: one effect per mood, played on demand.</summary>
public sealed class Emoji : Component
{
    /// <summary>
    /// Required, like the other effects, because the methods below play them without a null check
    /// and would throw on a missing one.
    /// </summary>
    [SceneField(Required = true)] public ParticleEffect? HappyEmoji;
    [SceneField(Required = true)] public ParticleEffect? SadEmoji;
    [SceneField(Required = true)] public ParticleEffect? ScaredEmoji;
    [SceneField(Required = true)] public ParticleEffect? SinisterEmoji;
    [SceneField(Required = true)] public ParticleEffect? AngryEmoji;
    [SceneField(Required = true)] public ParticleEffect? SleepEmoji;
    [SceneField(Required = true)] public ParticleEffect? WTFEmoji;
    [SceneField(Required = true)] public ParticleEffect? CrazyEmoji;

    public void Happy() => HappyEmoji!.Play();
    public void Sad() => SadEmoji!.Play();
    public void Scared() => ScaredEmoji!.Play();
    public void Sinister() => SinisterEmoji!.Play();
    public void Angry() => AngryEmoji!.Play();
    /// <summary>
    /// A guard calls this in about one patrol pause in four, when its draw from 0 to 3 gives 1.
    /// </summary>
    public void Sleep() => SleepEmoji!.Play();
    public void Wtf() => WTFEmoji!.Play();
    public void Crazy() => CrazyEmoji!.Play();
}
