using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Physics;

/// <summary>
/// Many rays from one point, level with the floor and all of one length, against one layer
/// mask: a view cone's. The colliders they could meet are gathered once, each with the wedge
/// of floor directions its bounds cover seen from the point, so a ray tests only those
/// whose wedge holds it. It tests them in the order <see cref="PhysicsWorld.Raycast"/> does,
/// with the same tests, so each ray meets exactly what that cast would; a crowd of cones
/// no longer searches the grid for every ray.
/// A fan aimed across a span of directions (a cone's width) gathers only what rays within it
/// could meet; a ray outside the span is cast alone.
/// The gathering holds while the scene stands as it was: a cast after anything moved,
/// changed layer or came and went gathers again first.
/// </summary>
public sealed class RayFan
{
    /// <summary>A wedge wider than this (radians) is not worth testing: the collider is tested by every ray.</summary>
    private const float WidestWedge = 3.0f;
    /// <summary>How much wider each side of a wedge is than the bounds' corners, in radians: far more than rounding moves a ray.</summary>
    private const float WedgeMargin = 0.01f;
    /// <summary>From this near a collider's floor bounds (or inside them), every ray tests it.</summary>
    private const float NearBounds = 0.05f;
    /// <summary>
    /// Rays up to this far (radians) outside a span's edges are cast by the fan, and the
    /// gathering covers twice as far: far more than rounding moves a ray.
    /// </summary>
    private const float SpanMargin = 0.005f;

    private readonly List<Entry> _entries = new();
    private GameScene? _scene;
    private Vector3 _origin;
    private float _length;
    private LayerMask _mask;
    private Vector3 _middle;
    private float _halfWidth;
    // The span's middle on the floor and the least cosine with it of a ray the fan casts.
    private Vector2 _spanMiddle;
    private float _spanCosine;
    private (long Pose, long Layout, long Layers, long Still) _stamp;

    /// <summary>Gathers what rays from <paramref name="origin"/>, <paramref name="length"/> long, may meet on the layers of <paramref name="mask"/>.</summary>
    public void Aim(GameScene scene, Vector3 origin, float length, LayerMask mask) => Aim(scene, origin, length, mask, Vector3.UnitZ, MathF.PI);

    /// <summary>
    /// Gathers what rays from <paramref name="origin"/>, <paramref name="length"/> long, may meet
    /// on the layers of <paramref name="mask"/> when they leave within <paramref name="halfWidth"/>
    /// radians of <paramref name="middle"/> (level, unit).
    /// </summary>
    public void Aim(GameScene scene, Vector3 origin, float length, LayerMask mask, Vector3 middle, float halfWidth)
    {
        _scene = scene;
        _origin = origin;
        _length = length;
        _mask = mask;
        _middle = middle;
        _halfWidth = halfWidth;
        _stamp = Stamp(scene);
        _entries.Clear();
        var o = new Vector2(origin.X, origin.Z);
        var m = new Vector2(middle.X, middle.Z);
        // The rays the fan casts, and the wider span it gathers for; all round once past a half turn.
        var whole = halfWidth + 2 * SpanMargin >= MathF.PI;
        _spanMiddle = whole ? Vector2.Zero : m;
        _spanCosine = whole ? -1 : MathF.Cos(halfWidth + SpanMargin);
        var gatherCosine = whole ? -1 : MathF.Cos(halfWidth + 2 * SpanMargin);
        var gatherSine = whole ? 0 : MathF.Sin(halfWidth + 2 * SpanMargin);
        var (boxMin, boxMax) = whole ? (o - new Vector2(length), o + new Vector2(length)) : SectorBounds(o, m, length, gatherCosine, gatherSine);
        var gathered = scene.Physics.Gather(boxMin, boxMax, mask);
        for (var i = 0; i < gathered.Count; i++)
        {
            var c = gathered[i];
            // What stays the same for every ray of the fan: the collider's layer, its height, since a
            // level ray meets only bounds whose height range holds its origin, and that it is live
            // (last: that walks its parents).
            if (!mask.Contains(c.Layer)) continue;
            var (min, max) = c.WorldBounds;
            if (origin.Y < min.Y || origin.Y > max.Y) continue;
            var floorMin = new Vector2(min.X, min.Z);
            var floorMax = new Vector2(max.X, max.Z);
            // Bounds out of the rays' reach are passed by every ray's own test of them.
            var reach = length + NearBounds;
            if (Vector2.DistanceSquared(Vector2.Clamp(o, floorMin, floorMax), o) > reach * reach) continue;
            var entry = Wedge(c, o, floorMin, floorMax);
            if (!whole && !Overlaps(entry, m, gatherCosine, gatherSine)) continue;
            if (!c.IsLiveCollider) continue;
            _entries.Add(entry);
        }
    }

    /// <summary>The floor box around the sector of radius <paramref name="length"/> round <paramref name="m"/>, its half width given by cosine and sine.</summary>
    private static (Vector2 Min, Vector2 Max) SectorBounds(Vector2 o, Vector2 m, float length, float cosine, float sine)
    {
        var min = o;
        var max = o;
        void Add(Vector2 direction)
        {
            min = Vector2.Min(min, o + direction * length);
            max = Vector2.Max(max, o + direction * length);
        }
        Add(new Vector2(m.X * cosine - m.Y * sine, m.X * sine + m.Y * cosine));
        Add(new Vector2(m.X * cosine + m.Y * sine, -m.X * sine + m.Y * cosine));
        // The sector bulges out to each axis its span holds.
        foreach (var axis in Axes)
        {
            if (Vector2.Dot(axis, m) >= cosine) Add(axis);
        }
        return (min, max);
    }

    private static readonly Vector2[] Axes = [Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY];

    /// <summary>Whether the entry's wedge meets the span round <paramref name="m"/> whose half width has the given cosine and sine.</summary>
    private static bool Overlaps(Entry entry, Vector2 m, float cosine, float sine)
    {
        if (entry.Middle == Vector2.Zero) return true;
        // Together wider than a half turn: they meet. Otherwise the angle between the middles is
        // at most the sum of the half widths, whose cosine is the sum's formula.
        if (entry.Cosine <= -cosine) return true;
        var entrySine = MathF.Sqrt(MathF.Max(0, 1 - entry.Cosine * entry.Cosine));
        return Vector2.Dot(entry.Middle, m) >= entry.Cosine * cosine - entrySine * sine;
    }

    /// <summary>
    /// The nearest collider a ray from the fan's point along <paramref name="direction"/> (unit,
    /// level: no height) meets within the fan's length, as <see cref="PhysicsWorld.Raycast"/> answers.
    /// </summary>
    public bool Cast(Vector3 direction, out RaycastHit hit)
    {
        var scene = _scene ?? throw new InvalidOperationException("a fan is aimed before it casts");
        var ray = new Ray(_origin, direction);
        if (direction.Y != 0 || Vector2.Dot(new Vector2(direction.X, direction.Z), _spanMiddle) < _spanCosine)
            return scene.Physics.Raycast(ray, _length, _mask, out hit);
        if (_stamp != Stamp(scene)) Aim(scene, _origin, _length, _mask, _middle, _halfWidth);
        hit = default;
        var best = float.MaxValue;
        var d = new Vector2(direction.X, direction.Z);
        var entries = _entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (Vector2.Dot(e.Middle, d) < e.Cosine) continue;
            // The cast's bounds test, on the bounds kept at aiming. The ray's height lies within
            // them, so the height's slab narrows nothing: only x and z are tested.
            var tMin = 0f;
            var tMax = MathF.Min(_length, best);
            if (!Collider.Slab(_origin.X, direction.X, e.Min.X, e.Max.X, ref tMin, ref tMax)
                || !Collider.Slab(_origin.Z, direction.Z, e.Min.Y, e.Max.Y, ref tMin, ref tMax)) continue;
            var c = e.Collider;
            if (c.Raycast(ray, _length, out var distance) && distance < best)
            {
                best = distance;
                hit = new RaycastHit(c, ray.GetPoint(distance), distance);
            }
        }
        return best < float.MaxValue;
    }

    private static (long, long, long, long) Stamp(GameScene scene) =>
        (scene.PoseEpoch, scene.LayoutVersion, SceneObject.LayerChanges, scene.Physics.StillVersion + scene.Physics.LooseVersion);

    /// <summary>The floor directions from <paramref name="o"/> that reach the box, a little widened.</summary>
    private static Entry Wedge(Collider c, Vector2 o, Vector2 min, Vector2 max)
    {
        var nearest = Vector2.Clamp(o, min, max);
        if (Vector2.DistanceSquared(nearest, o) <= NearBounds * NearBounds) return Entry.EveryRay(c, min, max);
        // Seen from outside, the box's corners lie within a half turn of each other, so the
        // cross product orders them: the wedge runs from the most clockwise to the most anticlockwise.
        var from = min - o;
        var to = from;
        for (var k = 1; k < 4; k++)
        {
            var corner = new Vector2((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y) - o;
            if (Cross(corner, from) > 0) from = corner;
            if (Cross(to, corner) > 0) to = corner;
        }
        from = Turn(Vector2.Normalize(from), -1);
        to = Turn(Vector2.Normalize(to), 1);
        // Past a half turn the two tests no longer describe the wedge; so wide a wedge is near enough to every ray.
        if (Cross(from, to) <= 0 || Vector2.Dot(from, to) <= WidestWedgeCosine) return Entry.EveryRay(c, min, max);
        // The wedge is the directions within half its width of its middle.
        var middle = Vector2.Normalize(from + to);
        return new Entry(c, middle, Vector2.Dot(middle, from), min, max);
    }

    private static readonly float MarginCosine = MathF.Cos(WedgeMargin);
    private static readonly float MarginSine = MathF.Sin(WedgeMargin);
    private static readonly float WidestWedgeCosine = MathF.Cos(WidestWedge);

    /// <summary><paramref name="v"/> turned by the wedge margin, anticlockwise for a positive <paramref name="sign"/>.</summary>
    private static Vector2 Turn(Vector2 v, float sign) =>
        new(v.X * MarginCosine - sign * v.Y * MarginSine, sign * v.X * MarginSine + v.Y * MarginCosine);

    /// <summary>Positive when <paramref name="b"/> lies anticlockwise of <paramref name="a"/> (x, z), within a half turn.</summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// A collider the rays may meet: those whose direction lies within a wedge, the cosine of
    /// its half width or more from its <see cref="Middle"/>; with its world bounds on the floor
    /// (x, z) as they were at aiming.
    /// </summary>
    private readonly record struct Entry(Collider Collider, Vector2 Middle, float Cosine, Vector2 Min, Vector2 Max)
    {
        /// <summary>An entry every ray tests: no middle, and a cosine below any product with it.</summary>
        public static Entry EveryRay(Collider c, Vector2 min, Vector2 max) => new(c, Vector2.Zero, -1, min, max);
    }
}
