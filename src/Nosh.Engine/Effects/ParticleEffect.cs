using Nosh.Engine.Scene;

namespace Nosh.Engine.Effects;

/// <summary>
/// A short effect that plays over its object when started: an icon (an emotion bubble,
/// sparkles) that rises and fades for <see cref="Duration"/> seconds of scaled time.
/// Starting it again while it plays starts it over.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>The icon the app draws ("happy", "sleep", "wtf"…).</summary>
    [SceneField(Required = true)] public string Icon = "";
    [SceneField(Max = 60)] public float Duration = 1.6f;
    /// <summary>Icon size in reference pixels.</summary>
    [SceneField(Min = 0, Max = 2000)] public float Size = 72;
    /// <summary>How far it rises over its life, in world units.</summary>
    [SceneField(Min = 0, Max = 100)] public float Rise = 0.6f;

    private double _startedAt = double.NegativeInfinity;

    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        _startedAt = Services.Clock.Time;
    }

    /// <summary>0 at the start, 1 at the end; null when it is not playing.</summary>
    public float? Progress
    {
        get
        {
            var t = (Services.Clock.Time - _startedAt) / Duration;
            return t is >= 0 and < 1 ? (float)t : null;
        }
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (string.IsNullOrWhiteSpace(Icon)) faults.Field(nameof(Icon), "names no icon");
        if (Duration <= 0) faults.Field(nameof(Duration), $"must be positive, got {Duration}");
    }
}
