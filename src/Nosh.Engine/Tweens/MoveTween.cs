using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>Moves an object to a world position (or, with <see cref="Local"/>, a position relative to its parent).</summary>
public sealed class MoveTween : Tween
{
    private readonly Vector3 _to;
    private Vector3 _from;

    public MoveTween(SceneObject target, Vector3 to, float duration) : base(target, duration) => _to = to;

    public bool Local { get; init; }

    protected internal override void Begin() => _from = Local ? Owner.LocalPosition : Owner.Position;

    protected override void Apply(float progress)
    {
        var p = Vector3.Lerp(_from, _to, progress);
        if (Local) Owner.LocalPosition = p;
        else Owner.Position = p;
    }
}
