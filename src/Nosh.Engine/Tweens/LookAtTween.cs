using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Tweens;

/// <summary>
/// Turns an object until its forward axis points at a world point, with no axis held
/// fixed: a point higher or lower than the object tilts it. The rotation to reach is taken
/// when the tween starts, from where the object stands then.
/// </summary>
public sealed class LookAtTween : Tween
{
    private readonly Vector3 _point;
    private Quaternion _from;
    private Quaternion _to;

    public LookAtTween(SceneObject target, Vector3 point, float duration) : base(target, duration) => _point = point;

    protected internal override void Begin()
    {
        _from = Owner.Rotation;
        var direction = _point - Owner.Position;
        // A point where the object stands gives no direction: it keeps its rotation.
        _to = direction.LengthSquared() < 1e-12f ? _from : Angles.LookRotation(direction);
    }

    protected override void Apply(float progress) => Owner.Rotation = Quaternion.Slerp(_from, _to, progress);
}
