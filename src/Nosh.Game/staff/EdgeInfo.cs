using System.Numerics;

namespace Nosh.Game.Staff;

/// <summary>
/// An obstacle edge found between two rays of a view cone: <see cref="pointA"/> ends the
/// last ray that still behaved like the first one, <see cref="pointB"/> the last that did
/// not. A point that no step of the search reached is the zero vector.
/// </summary>
public readonly struct EdgeInfo
{
    public readonly Vector3 pointA;
    public readonly Vector3 pointB;

    public EdgeInfo(Vector3 _pointA, Vector3 _pointB)
    {
        pointA = _pointA;
        pointB = _pointB;
    }
}
