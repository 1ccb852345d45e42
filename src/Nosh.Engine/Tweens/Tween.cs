using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>
/// A change of some value over scaled time, owned by a scene object: it ends with its
/// owner. Subclasses apply the eased progress; the runner calls <see cref="OnComplete"/>
/// once, after the last value is applied.
/// </summary>
public abstract class Tween
{
    private float _elapsed;

    protected Tween(SceneObject owner, float duration)
    {
        Owner = owner;
        Duration = duration;
    }

    public SceneObject Owner { get; }
    public float Duration { get; }
    public Ease Ease { get; init; } = Ease.OutQuad;
    public Action? OnComplete { get; init; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Called once when the tween starts, to read where it starts from.</summary>
    protected internal virtual void Begin() { }

    /// <summary>Applies eased progress, 0 at the start and 1 at the end.</summary>
    protected abstract void Apply(float progress);

    /// <summary>Advances by scaled seconds; true when the tween has reached its end.</summary>
    internal bool Advance(float seconds)
    {
        _elapsed += seconds;
        var t = Duration <= 0 ? 1f : Math.Clamp(_elapsed / Duration, 0f, 1f);
        // The same tolerance as routine waits: a 1.2 s tween ends in exactly 72 frames.
        if (Duration - _elapsed < 1e-5f) t = 1f;
        Apply(Easing.Evaluate(Ease, t));
        return t >= 1f;
    }
}

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        _ => t,
    };
}
