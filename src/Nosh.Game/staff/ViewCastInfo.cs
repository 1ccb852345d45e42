using System.Numerics;

namespace Nosh.Game.Staff;

/// <summary>One horizontal ray of a view cone: whether it met an obstacle, where it ended, how long it was, its compass angle.</summary>
public readonly struct ViewCastInfo
{
    public readonly bool hit;
    public readonly Vector3 point;
    public readonly float dst;
    public readonly float angle;

    public ViewCastInfo(bool _hit, Vector3 _point, float _dst, float _angle)
    {
        hit = _hit;
        point = _point;
        dst = _dst;
        angle = _angle;
    }
}
