using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>Turns an object to a world rotation (or, with <see cref="Local"/>, one relative to its parent).</summary>
public sealed class RotateTween : Tween
{
    private readonly Quaternion _to;
    private Quaternion _from;

    public RotateTween(SceneObject target, Quaternion to, float duration) : base(target, duration) => _to = to;

    public bool Local { get; init; }

    protected internal override void Begin() => _from = Local ? Owner.LocalRotation : Owner.Rotation;

    protected override void Apply(float progress)
    {
        var q = Quaternion.Slerp(_from, _to, progress);
        if (Local) Owner.LocalRotation = q;
        else Owner.Rotation = q;
    }
}
