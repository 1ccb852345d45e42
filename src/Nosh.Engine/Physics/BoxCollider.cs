/*
 * Answers ray, overlap, bounds and floor queries for a box that may be turned and scaled. Raycast,
 * OverlapsSphere and FloorDistance carry the query into the box's own space, where the box is
 * axis-aligned and clamping or slab tests suffice. The bounds, height range and box-to-box test
 * work instead from the eight world corners, which are recomputed on each call into one shared
 * array. Only the inverse matrix is cached.
 */
using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField(Max = 100_000)] public Vector3 Size = Vector3.One;

    private Matrix4x4 _worldToBox;
    private long _worldToBoxEpoch = -1;
    private Vector3 _worldToBoxCenter;

    /// <summary>World to the box's own space, where it spans -Size/2 to Size/2; kept while no pose changes.</summary>
    private Matrix4x4 WorldToBox
    {
        get
        {
            var stamp = PoseStamp;
            // Center can change without the pose changing, so it is compared as well. Size is no
            // part of the key: the matrix doesn't depend on it, and Half is read afresh by each
            // query.
            if (_worldToBoxEpoch == stamp && _worldToBoxCenter == Center) return _worldToBox;
            // Center is applied first, in the object's space, so the object's rotation and scale
            // also move the box's middle.
            var boxToWorld = Matrix4x4.CreateTranslation(Center) * Owner.WorldMatrix;
            Matrix4x4.Invert(boxToWorld, out _worldToBox);
            _worldToBoxEpoch = stamp;
            _worldToBoxCenter = Center;
            return _worldToBox;
        }
    }

    private Vector3 Half => Size / 2;

    public override bool Raycast(Ray ray, float maxDistance, out float distance)
    {
        distance = 0;
        var toBox = WorldToBox;
        var origin = Vector3.Transform(ray.Origin, toBox);
        var end = Vector3.Transform(ray.Origin + ray.Direction, toBox);
        // Left unnormalised on purpose: on an object scaled by 2, a unit ray becomes 0.5 long
        // here, which keeps t in world units.
        var direction = end - origin;
        // Distances in box space along the transformed direction equal world distances along the unit ray.
        var tMin = 0f;
        var tMax = maxDistance;
        var half = Half;
        // The range from 0 to maxDistance passes by reference from axis to axis; a false from one
        // ends the test with distance still 0.
        if (!Slab(origin.X, direction.X, -half.X, half.X, ref tMin, ref tMax)
            || !Slab(origin.Y, direction.Y, -half.Y, half.Y, ref tMin, ref tMax)
            || !Slab(origin.Z, direction.Z, -half.Z, half.Z, ref tMin, ref tMax)) return false;
        distance = tMin;
        return true;
    }

    public override bool OverlapsSphere(Vector3 center, float radius)
    {
        var toBox = WorldToBox;
        var local = Vector3.Transform(center, toBox);
        var half = Half;
        var closest = Vector3.Clamp(local, -half, half);
        // Back to world space, because the radius is in world units and the box may be scaled.
        var closestWorld = Vector3.Transform(closest, Matrix4x4.CreateTranslation(Center) * Owner.WorldMatrix);
        return Vector3.DistanceSquared(closestWorld, center) <= radius * radius;
    }

    /// <summary>
    /// Another collider type gets the question turned round, so it must handle a box itself:
    /// handing it back would recurse endlessly.
    /// </summary>
    public override bool Overlaps(Collider other) => other switch
    {
        SphereCollider s => OverlapsSphere(s.WorldCenter, s.WorldRadius),
        BoxCollider b => Boxes.Overlap(Corners(), b.Corners()),
        _ => other.Overlaps(this),
    };

    private readonly Vector3[] _corners = new Vector3[8];

    /// <summary>The eight corners in world space, in an array this collider reuses (read it before the next call).</summary>
    internal Vector3[] Corners()
    {
        var toWorld = Matrix4x4.CreateTranslation(Center) * Owner.WorldMatrix;
        var h = Half;
        var corners = _corners;
        var i = 0;
        // Boxes.Edges relies on this order, x outermost and z innermost. With Size (2, 4, 6) and
        // no transform, corner 0 is (-1, -2, -3) and corner 4 is (1, -2, -3), giving the x edge
        // (2, 0, 0).
        for (var x = -1; x <= 1; x += 2)
            for (var y = -1; y <= 1; y += 2)
                for (var z = -1; z <= 1; z += 2)
                    corners[i++] = Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), toWorld);
        return corners;
    }

    protected override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in Corners())
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        return (min, max);
    }

    public override (Vector2 Min, Vector2 Max) FloorBounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Corners())
        {
            // The floor plane's second coordinate is world z.
            var p = new Vector2(c.X, c.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    public override (float Bottom, float Top) HeightRange()
    {
        var bottom = float.MaxValue;
        var top = float.MinValue;
        foreach (var c in Corners())
        {
            bottom = MathF.Min(bottom, c.Y);
            top = MathF.Max(top, c.Y);
        }
        return (bottom, top);
    }

    public override float FloorDistance(Vector2 point)
    {
        var toWorld = Matrix4x4.CreateTranslation(Center) * Owner.WorldMatrix;
        var middle = Vector3.Transform(Vector3.Zero, toWorld).Y;
        // The floor point is lifted to the height of the box's middle before clamping. For an
        // unturned 2-unit cube at the origin, point (3, 0) clamps to (1, 0), so the distance is 2;
        // a point left unchanged by the clamp gives about 0.
        var local = Vector3.Transform(new Vector3(point.X, middle, point.Y), WorldToBox);
        var closest = Vector3.Transform(Vector3.Clamp(local, -Half, Half), toWorld);
        return Vector2.Distance(point, new Vector2(closest.X, closest.Z));
    }

    protected internal override void Validate(SceneFaults faults)
    {
        // A negative size would put -Half above Half, reversing the limits that the clamps use.
        if (Size.X <= 0 || Size.Y <= 0 || Size.Z <= 0) faults.Field(nameof(Size), $"must be positive in every axis, got {Size}");
    }
}
