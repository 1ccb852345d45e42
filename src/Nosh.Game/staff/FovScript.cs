using System.Numerics;
using System.Runtime.InteropServices;
using Nosh.Engine.Maths;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Game.Player;

namespace Nosh.Game.Staff;

/// <summary>
/// A staff member's view cone, on the same object as its staff component: a flat sector in
/// front of it, <see cref="viewAngle"/> wide and <see cref="viewRadius"/> long. Every 0.2 s
/// while the character is in danger it looks for targets in the sector with a clear line
/// of sight and, unless the character is hiding or already caught, has its staff member
/// catch it. After every frame it redraws the sector on the floor, cut short by obstacles,
/// with extra rays that find the obstacles' edges by bisection. Its colour is the shared
/// view-cone material's, which the character's alert tweens.
/// </summary>
public sealed class FovScript : Component
{
    private const float DetectionDelay = 0.2f;

    /// <summary>The staff member this cone belongs to; nothing reads it.</summary>
    [SceneField] public SceneObject? AIScript;
    private PlayerController? PlayerController;
    [SceneField(Required = true, Max = 100)] public float viewRadius;
    /// <summary>Full opening angle in degrees, centred on the forward axis.</summary>
    [SceneField(Required = true, Max = 360)] public float viewAngle;
    /// <summary>Layers searched for targets.</summary>
    [SceneField(Required = true)] public LayerMask targetMask;
    /// <summary>Layers that block sight and cut the drawn cone short.</summary>
    [SceneField(Required = true)] public LayerMask obstacleMask;
    /// <summary>The targets the last detection pass saw.</summary>
    public List<SceneObject> visibleTargets = new();
    /// <summary>Drawing rays per degree.</summary>
    [SceneField(Required = true, Max = 5)] public float meshResolution;
    /// <summary>Bisection steps for each obstacle edge the drawing finds.</summary>
    [SceneField(Required = true, Max = 16)] public int edgeResolveIterations;
    /// <summary>A jump in hit distance between neighbouring rays larger than this is an edge.</summary>
    [SceneField(Required = true, Max = 100)] public float edgeDstThreshold;
    /// <summary>How far every outer corner of the drawn cone is pushed forward.</summary>
    [SceneField(Min = -10, Max = 10)] public float maskCutawayDst = 0.1f;
    /// <summary>Shows the cone: on this object, or on a child with no rotation or scale of its own.</summary>
    [SceneField(Required = true)] public ProceduralMesh? viewMeshFilter;
    /// <summary>The cone's mesh, rebuilt after every frame.</summary>
    internal ProceduralMesh? viewMesh;

    // Kept between calls, so that detection and drawing allocate nothing per frame.
    private readonly List<Collider> overlaps = new();
    private readonly List<Collider> sightOverlaps = new();
    private bool seeingCharacter;
    private readonly List<Vector3> vertices = new();
    private readonly List<int> triangles = new();
    // The drawing's rays all leave the object level, as long as the cone: gathered once a drawing.
    private readonly RayFan fan = new();
    // What the drawn cone was cast from: while none of it changes, no obstacle has moved out
    // of the still ones, and nothing that moves was near then or is now, the same rays would
    // meet the same obstacles, so the cone is not cast again.
    private Matrix4x4 castFrom;
    private long castLayout = -1;
    private long castStill = -1;
    private bool castNearMoving;
    private (float, float, float, int, float, float, uint) castSettings;
    // The sweep's directions, kept while its heading and shape stay: a guard walking straight
    // on casts along the same directions frame after frame.
    private readonly List<Vector3> sweep = new();
    private (float Yaw, float Angle, int Steps) sweepFrom = (float.NaN, 0, 0);
    private Vector3 castOrigin;

    protected override void OnStart()
    {
        viewMesh = viewMeshFilter;
        viewMesh!.Clear();
        StartRoutine(FindTargetsWithDelay(DetectionDelay));
        // The first look comes a delay later, so the character is known by then.
        PlayerController = Scene.FindWithTag("Player")?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"Player\" with a PlayerController");
    }

    protected override void OnLateUpdate() => DrawFieldOfView();

    /// <summary>Looks every <paramref name="delay"/> seconds, while the character is in danger; no look at time zero.</summary>
    private IEnumerator<Wait> FindTargetsWithDelay(float delay)
    {
        while (true)
        {
            yield return Wait.Seconds(delay);
            if (Services.Trace.IsEnabled) NoteSighting();
            if (PlayerController!.isDanger()) FindVisibleTargets();
        }
    }

    private void FindVisibleTargets()
    {
        visibleTargets.Clear();
        var position = Owner.Position;
        var forward = Owner.Forward;
        Scene.Physics.OverlapSphere(position, viewRadius, targetMask, overlaps);
        for (var i = 0; i < overlaps.Count; i++)
        {
            var target = overlaps[i].Owner;
            var toTarget = target.Position - position;
            var distance = toTarget.Length();
            var dir = distance > 1e-6f ? toTarget / distance : Vector3.Zero;
            if (UnsignedAngle(forward, dir) < viewAngle * 0.5f
                && !Scene.Physics.Raycast(new Ray(position, dir), distance, obstacleMask, out _))
            {
                visibleTargets.Add(target);
            }
        }
        // Any target in sight counts, not only the character.
        if (visibleTargets.Count > 0 && !PlayerController!.isBusted() && PlayerController.PlayerState != PlayerController.Hidden)
            TargetTrigger();
    }

    /// <summary>
    /// For the trace only: a "seen" event with the character's place when this cone's sight
    /// of it begins, whatever the cone's colour (hiding and caught excepted), so that level
    /// designers see where the staff first lay eyes on the character. It changes nothing in
    /// the game, and runs only while a trace is written.
    /// </summary>
    private void NoteSighting()
    {
        var player = PlayerController!;
        var sees = !player.isBusted() && player.PlayerState != PlayerController.Hidden && SeesCharacter(player.Owner);
        if (sees && !seeingCharacter)
        {
            var p = player.Owner.Position;
            Services.Trace.Event("seen", w =>
            {
                w.WriteString("by", Owner.Name);
                w.WriteStartArray("pos");
                w.WriteNumberValue(MathF.Round(p.X, 3));
                w.WriteNumberValue(MathF.Round(p.Z, 3));
                w.WriteEndArray();
            });
        }
        seeingCharacter = sees;
    }

    /// <summary>The detection's own test, for the character alone: in the sector, with nothing in the way.</summary>
    private bool SeesCharacter(SceneObject character)
    {
        var position = Owner.Position;
        Scene.Physics.OverlapSphere(position, viewRadius, targetMask, sightOverlaps);
        for (var i = 0; i < sightOverlaps.Count; i++)
        {
            if (sightOverlaps[i].Owner != character) continue;
            var toTarget = character.Position - position;
            var distance = toTarget.Length();
            var dir = distance > 1e-6f ? toTarget / distance : Vector3.Zero;
            return UnsignedAngle(Owner.Forward, dir) < viewAngle * 0.5f
                   && !Scene.Physics.Raycast(new Ray(position, dir), distance, obstacleMask, out _);
        }
        return false;
    }

    /// <summary>Hands the sighting to the staff member on this object that can catch; the older waiter cannot.</summary>
    private void TargetTrigger()
    {
        if (GetComponent<CookerAI>() is { } cook) cook.Yakala();
        else if (GetComponent<GuardAI>() is { } guard) guard.Yakala();
        else if (GetComponent<newWaiterAI>() is { } waiter) waiter.Yakala();
    }

    private void DrawFieldOfView()
    {
        if (viewMesh == null) return;
        var from = Owner.WorldMatrix;
        var settings = (viewRadius, viewAngle, meshResolution, edgeResolveIterations, edgeDstThreshold, maskCutawayDst, obstacleMask.Bits);
        var nearMoving = Scene.Physics.AnyMovingNear(Owner.Position, viewRadius, obstacleMask);
        if (from == castFrom && castLayout == Scene.LayoutVersion && castStill == Scene.Physics.StillVersion
            && settings == castSettings && !castNearMoving && !nearMoving)
            return;
        castFrom = from;
        castLayout = Scene.LayoutVersion;
        castStill = Scene.Physics.StillVersion;
        castSettings = settings;
        castNearMoving = nearMoving;

        var stepCount = (int)MathF.Round(viewAngle * meshResolution, MidpointRounding.AwayFromZero);
        var stepAngle = viewAngle / stepCount;
        var yaw = Angles.YawOf(Owner.Rotation);
        castOrigin = Owner.Position;
        fan.Aim(Scene, castOrigin, viewRadius, obstacleMask, DirFromAngle(yaw, true), viewAngle / 2 * Angles.DegToRad);
        if (sweepFrom != (yaw, viewAngle, stepCount))
        {
            sweepFrom = (yaw, viewAngle, stepCount);
            sweep.Clear();
            for (var i = 0; i <= stepCount; i++) sweep.Add(DirFromAngle(SweepAngle(yaw, stepAngle, i), true));
        }
        // The cone's points go straight into the mesh: a fan around the object's origin, in its
        // own space, ordered by compass angle, each outer point pushed forward by the cutaway.
        Matrix4x4.Invert(from, out var toLocal);
        var cutaway = new Vector3(0, 0, maskCutawayDst);
        vertices.Clear();
        vertices.Add(Vector3.Zero);
        void AddPoint(Vector3 point) => vertices.Add(Vector3.Transform(point, toLocal) + cutaway);
        var oldCast = default(ViewCastInfo);
        for (var i = 0; i <= stepCount; i++)
        {
            var angle = SweepAngle(yaw, stepAngle, i);
            var newCast = ViewCast(angle, sweep[i]);
            if (i > 0)
            {
                var edgeDstThresholdExceeded = MathF.Abs(oldCast.dst - newCast.dst) > edgeDstThreshold;
                if (oldCast.hit != newCast.hit || (oldCast.hit && newCast.hit && edgeDstThresholdExceeded))
                {
                    var edge = FindEdge(oldCast, newCast);
                    if (edge.pointA != Vector3.Zero) AddPoint(edge.pointA);
                    if (edge.pointB != Vector3.Zero) AddPoint(edge.pointB);
                }
            }
            AddPoint(newCast.point);
            oldCast = newCast;
        }

        // The fan's triangles depend on its count of points alone: laid again only when that changes.
        var points = vertices.Count - 1;
        if (triangles.Count == 3 * Math.Max(0, points - 1) && viewMesh.Triangles.Count == triangles.Count)
        {
            viewMesh.SetVertices(CollectionsMarshal.AsSpan(vertices));
            return;
        }
        triangles.Clear();
        for (var i = 0; i < points - 1; i++)
        {
            triangles.Add(0);
            triangles.Add(i + 1);
            triangles.Add(i + 2);
        }
        viewMesh.SetGeometry(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(triangles));
    }

    /// <summary>The compass angle of the sweep's ray <paramref name="i"/>.</summary>
    private float SweepAngle(float yaw, float stepAngle, int i) => yaw - viewAngle / 2 + stepAngle * i;

    /// <summary>One horizontal ray from the object at a compass angle, as long as the cone unless an obstacle stops it.</summary>
    private ViewCastInfo ViewCast(float globalAngle) => ViewCast(globalAngle, DirFromAngle(globalAngle, true));

    /// <summary>The ray at <paramref name="globalAngle"/>, whose direction <paramref name="dir"/> is known.</summary>
    private ViewCastInfo ViewCast(float globalAngle, Vector3 dir)
    {
        var origin = castOrigin;
        if (fan.Cast(dir, out var hit))
            return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, origin + dir * viewRadius, viewRadius, globalAngle);
    }

    /// <summary>Bisects between two rays that differ, always comparing with the first of them.</summary>
    private EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        var minAngle = minViewCast.angle;
        var maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var angle = (minAngle + maxAngle) * 0.5f;
            var newViewCast = ViewCast(angle);
            var edgeDstThresholdExceeded = MathF.Abs(minViewCast.dst - newViewCast.dst) > edgeDstThreshold;
            if (newViewCast.hit == minViewCast.hit && !edgeDstThresholdExceeded)
            {
                minAngle = angle;
                minPoint = newViewCast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = newViewCast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>The floor direction of a compass angle; unless <paramref name="angleIsGlobal"/>, the angle is taken from the object's yaw.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Angles.YawOf(Owner.Rotation);
        var radians = angleInDegrees * Angles.DegToRad;
        return new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians));
    }

    /// <summary>The angle in degrees between two directions; 0 when either has no length.</summary>
    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Angles.RadToDeg;
    }

    protected override void Validate(SceneFaults faults)
    {
        if (viewRadius <= 0) faults.Field(nameof(viewRadius), $"must be positive, got {viewRadius}");
        if (viewAngle <= 0) faults.Field(nameof(viewAngle), $"must be positive, got {viewAngle}");
        if (meshResolution <= 0) faults.Field(nameof(meshResolution), $"must be positive, got {meshResolution}");
        else if (viewAngle > 0 && viewAngle * meshResolution < 0.5f)
            faults.Field(nameof(meshResolution), $"viewAngle × meshResolution is {viewAngle * meshResolution}; it must be at least 0.5, for at least one drawing step");
        if (edgeResolveIterations < 0) faults.Field(nameof(edgeResolveIterations), $"must not be negative, got {edgeResolveIterations}");
        if (edgeDstThreshold < 0) faults.Field(nameof(edgeDstThreshold), $"must not be negative, got {edgeDstThreshold}");
        if (viewMeshFilter != null && !DrawsInOwnSpace(viewMeshFilter.Owner))
            faults.Field(nameof(viewMeshFilter), $"{viewMeshFilter.Owner.Path} must be {Owner.Path} or a child of it with no rotation or scale of its own, since the mesh is built in {Owner.Path}'s space");
        ConeObstacleCheck.Check(this, faults);
    }

    private bool DrawsInOwnSpace(SceneObject display) =>
        display == Owner
        || (display.Parent == Owner && display.LocalRotation == Quaternion.Identity && display.LocalScale == Vector3.One);
}
