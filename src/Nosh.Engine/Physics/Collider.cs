using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. Solid colliders are obstacles to walking
/// and stop rays; triggers report contacts with moving bodies. Its physics layer is its
/// object's layer. A disabled collider, or one on an inactive object, takes part in nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    [SceneField] public bool IsTrigger;

    /// <summary>The centre in the object's local space.</summary>
    [SceneField] public Vector3 Center;

    public int Layer => Owner.Layer;

    /// <summary>Whether the collider takes part in contacts and queries now.</summary>
    public bool IsLiveCollider => IsLive;

    /// <summary>Registration order in the physics world: queries report in this order, as the scene lists them.</summary>
    internal long Order { get; set; }

    /// <summary>Whether the physics world holds this collider now.</summary>
    internal bool IsRegistered { get; set; }

    /// <summary>
    /// Filed in the physics world's grid as standing still: its world pose has not changed
    /// since, so what it keeps from its pose stays true whatever else moves.
    /// </summary>
    internal bool IsStill { get; set; }

    /// <summary>The grid's last query that found this collider, so that a query reports it once.</summary>
    internal int GridMark { get; set; }

    /// <summary>What cached pose data is checked against: the scene's pose epoch, or for a still collider a stamp of its own that no move elsewhere changes.</summary>
    internal long PoseStamp => IsStill ? StillStamp : Scene.PoseEpoch;

    private const long StillStamp = -2;

    private Vector3 _boundsMin;
    private Vector3 _boundsMax;
    private long _boundsEpoch = -1;
    private Vector3 _boundsCenter;

    /// <summary>The smallest world box around the volume, kept while no pose in the scene changes (while it stands still, if it does).</summary>
    internal (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var stamp = PoseStamp;
            if (_boundsEpoch != stamp || _boundsCenter != Center)
            {
                (_boundsMin, _boundsMax) = ComputeWorldBounds();
                _boundsEpoch = stamp;
                _boundsCenter = Center;
            }
            return (_boundsMin, _boundsMax);
        }
    }

    /// <summary>The smallest world box around the volume.</summary>
    protected abstract (Vector3 Min, Vector3 Max) ComputeWorldBounds();

    /// <summary>Whether the ray can meet the world bounds closer than <paramref name="maxDistance"/>: a cheap test before the exact one.</summary>
    internal bool MayBeHitBy(Ray ray, float maxDistance)
    {
        var (min, max) = WorldBounds;
        var tMin = 0f;
        var tMax = maxDistance;
        return Slab(ray.Origin.X, ray.Direction.X, min.X, max.X, ref tMin, ref tMax)
            && Slab(ray.Origin.Y, ray.Direction.Y, min.Y, max.Y, ref tMin, ref tMax)
            && Slab(ray.Origin.Z, ray.Direction.Z, min.Z, max.Z, ref tMin, ref tMax);
    }

    /// <summary>Narrows the ray's span [tMin, tMax] to one axis's slab; false when the span empties.</summary>
    internal static bool Slab(float origin, float direction, float min, float max, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(direction) < 1e-9f) return origin >= min && origin <= max;
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    /// <summary>The nearest point where the ray enters this volume, within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance);

    /// <summary>Whether a world-space sphere touches this volume.</summary>
    public abstract bool OverlapsSphere(Vector3 center, float radius);

    /// <summary>Whether two volumes touch.</summary>
    public abstract bool Overlaps(Collider other);

    /// <summary>The smallest world-space box around the volume, on the x and z axes.</summary>
    public abstract (Vector2 Min, Vector2 Max) FloorBounds();

    /// <summary>How far a point of the floor (x, z) is from the volume seen from above; 0 inside.</summary>
    public abstract float FloorDistance(Vector2 point);

    /// <summary>The lowest and highest world y of the volume.</summary>
    public abstract (float Bottom, float Top) HeightRange();
}
