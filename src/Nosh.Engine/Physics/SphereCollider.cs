/*
 * Answers ray, overlap, floor and height queries for a ball in world space. Each query derives
 * centre and radius from the owner's current transform, so moving or scaling the object needs no
 * refresh call here.
 */
using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>A ball around <see cref="Collider.Center"/>; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    [SceneField(Max = 1000)] public float Radius = 0.5f;

    public Vector3 WorldCenter => Vector3.Transform(Center, Owner.WorldMatrix);

    public float WorldRadius
    {
        get
        {
            var s = Owner.LossyScale;
            // Abs keeps a mirrored scale from shrinking the ball: Radius 0.5 at scale (1, -3, 2)
            // gives 1.5.
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var c = WorldCenter;
        var r = WorldRadius;
        var m = ray.Origin - c;
        // Solves t² + 2bt + cc = 0, which holds only for a unit-length direction.
        var b = Vector3.Dot(m, ray.Direction);
        var cc = Vector3.Dot(m, m) - r * r;
        // Origin outside and heading away, so both roots lie behind it.
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        // Takes the nearer root: b = -5, cc = 24 gives 4. From inside the ball it is negative and
        // becomes 0.
        distance = MathF.Max(0, -b - MathF.Sqrt(disc));
        return distance <= maxDistance;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var r = WorldRadius + radius;
        // Touching counts as overlap.
        return Vector3.DistanceSquared(center, WorldCenter) <= r * r;
    }

    /// <summary>
    /// Double dispatch: the other collider's own shape decides.
    /// </summary>
    public override bool Overlaps(Collider other) => other.OverlapsSphere(WorldCenter, WorldRadius);

    public override (Vector2 Min, Vector2 Max) FloorBounds()
    {
        var c = WorldCenter;
        var r = WorldRadius;
        return (new Vector2(c.X - r, c.Z - r), new Vector2(c.X + r, c.Z + r));
    }

    public override float FloorDistance(Vector2 point)
    {
        var c = WorldCenter;
        // Vector2.Y carries world Z; points within the ball's footprint give 0.
        return MathF.Max(0, Vector2.Distance(point, new Vector2(c.X, c.Z)) - WorldRadius);
    }

    protected override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }

    public override (float Bottom, float Top) HeightRange()
    {
        var c = WorldCenter;
        var r = WorldRadius;
        return (c.Y - r, c.Y + r);
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (Radius <= 0) faults.Field(nameof(Radius), $"must be positive, got {Radius}");
    }
}
