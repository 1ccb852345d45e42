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
