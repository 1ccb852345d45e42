using System.Numerics;
using Nosh.App.Rendering;
using Nosh.Engine.Maths;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Game.Staff;
using Raylib_cs;
using GameRay = Nosh.Engine.Rendering.Ray;

namespace Nosh.App.Editor;

/// <summary>
/// The editor's 3D view of the scene as it stands: an orbiting camera (right drag turns,
/// middle drag pans, the wheel zooms), the overlays a level designer needs (the walkable
/// floor, the staff's checkpoints and look points, their view cones, the trigger zones),
/// picking, and the gizmo that moves and turns the selected object on the floor.
/// </summary>
internal sealed class EditorView
{
    private static readonly Raylib_cs.Color WalkableColor = new(60, 200, 90, 70);
    private static readonly Raylib_cs.Color ConeColor = new(255, 210, 60, 90);
    private static readonly Raylib_cs.Color ConeEdge = new(255, 170, 0, 220);
    private static readonly Raylib_cs.Color CheckpointColor = new(70, 140, 255, 255);
    private static readonly Raylib_cs.Color LookColor = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color TriggerColor = new(230, 80, 230, 255);
    private static readonly Raylib_cs.Color GizmoColor = new(255, 120, 20, 255);
    private static readonly Raylib_cs.Color GizmoHot = new(255, 230, 60, 255);
    private const float RingRadius = 0.9f;
    /// <summary>How far above the object's centre the height handle stands.</summary>
    private const float HandleHeight = 1.2f;

    private GameScene? _gridScene;
    private NavGrid? _grid;
    private readonly List<(Vector3 Center, Vector3 Size)> _walkableRuns = new();

    public Vector3 Target = Vector3.Zero;
    public float Yaw;
    public float Pitch = 55;
    public float Distance = 18;

    public bool ShowWalkable = true;
    public bool ShowCones = true;
    public bool ShowCheckpoints = true;
    public bool ShowTriggers = true;
    public bool ShowScreenUi;

    /// <summary>Whether moves land on the grid and turns go in 15-degree steps (G toggles it).</summary>
    public bool Snapping = true;

    /// <summary>The grid of moves, in world units: 0.5, 0.25 or 0.1.</summary>
    public float Grid = 0.5f;

    public static readonly float[] Grids = [0.5f, 0.25f, 0.1f];

    private GizmoDrag? _drag;
    private Quaternion _dragRotation;
    private Vector2? _boxFrom;
    private List<(SceneObject Object, Vector3 From)> _othersFrom = new();

    /// <summary>The view's rectangle in window pixels: what the panels leave.</summary>
    public Rectangle Area;

    /// <summary>Frames the scene: its walkable floor, or else its origin.</summary>
    public void Frame(GameScene scene)
    {
        var area = scene.FindAll<WalkableArea>().FirstOrDefault();
        if (area != null)
        {
            Target = area.Owner.Position;
            Distance = MathF.Max(area.Size.X, area.Size.Y) * 1.05f + 4;
        }
        var camera = scene.MainCamera;
        if (camera != null && area == null) Target = camera.Owner.Position + camera.Owner.Forward * 8;
    }

    public Vector3 Eye => Target + Distance * new Vector3(
        MathF.Cos(Pitch * Angles.DegToRad) * MathF.Sin(Yaw * Angles.DegToRad + MathF.PI),
        MathF.Sin(Pitch * Angles.DegToRad),
        MathF.Cos(Pitch * Angles.DegToRad) * MathF.Cos(Yaw * Angles.DegToRad + MathF.PI));

    /// <summary>The view's camera in raylib's space.</summary>
    public Camera3D Camera => new(RaylibSpace.Point(Eye), RaylibSpace.Point(Target), new Vector3(0, 1, 0), 45, CameraProjection.Perspective);

    /// <summary>Turns, pans and zooms the camera from the mouse, unless the UI has it.</summary>
    public void Steer(bool uiHasMouse)
    {
        var mouse = Raylib.GetMousePosition();
        if (uiHasMouse || !Raylib.CheckCollisionPointRec(mouse, Area)) return;
        var delta = Raylib.GetMouseDelta();
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            Yaw += delta.X * 0.3f;
            Pitch = Math.Clamp(Pitch + delta.Y * 0.3f, 10, 89);
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            var right = new Vector3(MathF.Cos(Yaw * Angles.DegToRad), 0, -MathF.Sin(Yaw * Angles.DegToRad));
            var forward = new Vector3(MathF.Sin(Yaw * Angles.DegToRad), 0, MathF.Cos(Yaw * Angles.DegToRad));
            Target += (-right * delta.X + forward * delta.Y) * Distance * 0.0015f;
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Distance = Math.Clamp(Distance * MathF.Pow(0.9f, wheel), 2, 200);
    }

    /// <summary>Draws the scene and the overlays into the view's area; the scene's own camera is set to the view's for the drawing.</summary>
    public void Draw(GameScene scene, Renderer renderer, Screen screen, SceneObject? selected, IEnumerable<SceneObject> alsoSelected)
    {
        Raylib.BeginScissorMode((int)Area.X, (int)Area.Y, (int)Area.Width, (int)Area.Height);
        var camera = scene.MainCamera;
        if (camera != null)
        {
            var owner = camera.Owner;
            var (position, rotation, fov) = (owner.LocalPosition, owner.LocalRotation, camera.FieldOfView);
            owner.Position = Eye;
            owner.Rotation = Angles.LookRotation(Target - Eye);
            camera.FieldOfView = 45;
            var hidden = HideScreenUi(scene);
            renderer.Draw(scene, screen);
            foreach (var o in hidden) o.SetActive(true);
            (owner.LocalPosition, owner.LocalRotation, camera.FieldOfView) = (position, rotation, fov);
        }
        else
        {
            Raylib.ClearBackground(new Raylib_cs.Color(40, 42, 48, 255));
        }

        Raylib.BeginMode3D(Camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (ShowWalkable) DrawWalkable(scene);
        if (ShowCones) DrawCones(scene);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        if (ShowTriggers) DrawTriggers(scene);
        if (ShowCheckpoints) DrawCheckpoints(scene);
        foreach (var other in alsoSelected)
        {
            var centre = RaylibSpace.Point(other.Position with { Y = other.Position.Y + 0.06f });
            Raylib.DrawCircle3D(centre, RingRadius * 0.8f, new Vector3(1, 0, 0), 90, GizmoColor);
            Raylib.DrawSphere(centre, 0.08f, GizmoColor);
        }
        if (selected != null) DrawGizmo(selected);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        // The screen UI over the view, its corner at the view's: the screen is the view's size.
        if (ShowScreenUi) renderer.DrawScreenUi(scene, screen, new Vector2(Area.X, Area.Y));
        if (_boxFrom is { } from)
        {
            var mouse = Raylib.GetMousePosition();
            var (min, max) = (Vector2.Min(from, mouse), Vector2.Max(from, mouse));
            Raylib.DrawRectangleLinesEx(new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y), 1.5f, GizmoHot);
        }
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The gizmo and picking: a drag from the selected object's centre moves it over the
    /// floor, a drag from its ring turns it (<see cref="GizmoDrag"/>); a press elsewhere picks
    /// the object under the pointer (again on the same object: its parent). An object that
    /// the document cannot move (<paramref name="movable"/> false) has no drag. Returns the
    /// edit to make when a drag ends; a press that never became a drag makes none.
    /// <paramref name="left"/> is the left button's change this frame.
    /// </summary>
    public ViewAction Interact(GameScene scene, SceneObject? selected, (bool WentDown, bool Released) left, bool uiHasMouse, bool movable,
        Func<SceneObject, bool> boxable, IReadOnlyList<SceneObject> alsoSelected)
    {
        var mouse = Raylib.GetMousePosition();
        if (_boxFrom is { } from)
        {
            if (!left.Released) return ViewAction.None;
            _boxFrom = null;
            // A shift-click adds the object under the pointer; a shift-drag, what the box holds.
            if (Vector2.Distance(from, mouse) < GizmoDrag.Threshold) return Pick(scene, mouse) is { } one ? ViewAction.Toggle(one) : ViewAction.None;
            return ViewAction.Box(InBox(scene, from, mouse, boxable));
        }
        if (_drag is { } drag && selected != null)
        {
            drag.Follow(mouse, FloorPoint(mouse, drag.Start.Y), Snapping ? Grid : 0);
            if (drag.Dragging)
            {
                // The built object shows the drag as it goes; the edit, or the rebuild after a refusal, replaces it.
                if (drag.Turning) selected.Rotation = Quaternion.Concatenate(_dragRotation, Angles.Yaw(drag.Yaw - drag.StartYaw));
                else
                {
                    selected.Position = drag.Position;
                    // The others selected go with it, by as much.
                    foreach (var (other, start) in _othersFrom) other.Position = start + (drag.Position - drag.Start);
                }
            }
            if (!left.Released) return ViewAction.None;
            _drag = null;
            if (!drag.Dragging) return ViewAction.None;
            var parentYaw = selected.Parent == null ? 0 : Angles.YawOf(selected.Parent.Rotation);
            return drag.Turning ? ViewAction.TurnTo(drag.Yaw - parentYaw) : ViewAction.MoveTo(drag.Position, drag.Start);
        }
        _drag = null;
        if (uiHasMouse || !Raylib.CheckCollisionPointRec(mouse, Area) || !left.WentDown) return ViewAction.None;
        if (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift))
        {
            _boxFrom = mouse;
            return ViewAction.None;
        }

        if (selected != null && movable)
        {
            var centre = Raylib.GetWorldToScreen(RaylibSpace.Point(selected.Position), Camera);
            var rim = Raylib.GetWorldToScreen(RaylibSpace.Point(selected.Position + RingRadius * Flat(selected.Forward)), Camera);
            var ring = Vector2.Distance(centre, rim);
            var fromCentre = Vector2.Distance(mouse, centre);
            var lift = Raylib.GetWorldToScreen(RaylibSpace.Point(selected.Position + new Vector3(0, HandleHeight, 0)), Camera);
            GizmoHandle? handle = fromCentre < MathF.Max(10, ring * 0.35f) ? GizmoHandle.Move
                : Vector2.Distance(mouse, lift) < 10 ? GizmoHandle.Height
                : MathF.Abs(fromCentre - ring) < 9 ? GizmoHandle.Turn : null;
            if (handle is { } h)
            {
                var grabbed = FloorPoint(mouse, selected.Position.Y) ?? selected.Position;
                var pixelsUp = centre.Y - lift.Y;
                _drag = new GizmoDrag(h, mouse, grabbed, selected.Position, Angles.YawOf(selected.Rotation), pixelsUp > 1 ? HandleHeight / pixelsUp : 0);
                _dragRotation = selected.Rotation;
                _othersFrom = alsoSelected.Select(o => (o, o.Position)).ToList();
                return ViewAction.None;
            }
        }
        var picked = Pick(scene, mouse);
        if (picked != null && selected != null && picked == selected && selected.Parent != null) picked = selected.Parent;
        return ViewAction.Select(picked);
    }

    /// <summary>
    /// The objects a box on the screen holds: those that <paramref name="boxable"/> allows
    /// (the document's own, with components or a template: not a bare group) whose centre
    /// falls in it, less those under another one it holds.
    /// </summary>
    private List<SceneObject> InBox(GameScene scene, Vector2 a, Vector2 b, Func<SceneObject, bool> boxable)
    {
        var (min, max) = (Vector2.Min(a, b), Vector2.Max(a, b));
        var held = new List<SceneObject>();
        var stack = new Stack<SceneObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var at = Raylib.GetWorldToScreen(RaylibSpace.Point(o.Position), Camera);
            if (o.ActiveInHierarchy && o.GetComponent<Nosh.Engine.Ui.UiRect>() == null && boxable(o)
                && at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y)
            {
                held.Add(o);
                continue;
            }
            for (var i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
        return held;
    }

    /// <summary>A direction along the floor, of length 1 (a camera looking straight down still has a gizmo).</summary>
    private static Vector3 Flat(Vector3 d)
    {
        var flat = d with { Y = 0 };
        return flat.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>The object whose shape the pointer's ray meets first.</summary>
    private SceneObject? Pick(GameScene scene, Vector2 mouse)
    {
        var ray = Raylib.GetScreenToWorldRay(mouse, Camera);
        var origin = RaylibSpace.Point(ray.Position);
        var direction = RaylibSpace.Direction(ray.Direction);
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var shape in scene.FindAll<Shape>())
        {
            Matrix4x4.Invert(shape.Owner.WorldMatrix, out var toLocal);
            var o = Vector3.Transform(origin, toLocal);
            var d = Vector3.TransformNormal(direction, toLocal);
            var half = (shape.Kind == ShapeKind.Plane ? shape.Size with { Y = 0.02f } : shape.Kind is ShapeKind.Sphere ? new Vector3(shape.Size.X) : shape.Size with { Z = shape.Kind is ShapeKind.Cylinder or ShapeKind.Capsule ? shape.Size.X : shape.Size.Z }) / 2;
            if (HitBox(o, d, shape.Offset - half, shape.Offset + half, out var t))
            {
                var distance = Vector3.Distance(origin, Vector3.Transform(o + d * t, shape.Owner.WorldMatrix));
                // The floor is picked only where nothing stands on it.
                if (shape.Kind == ShapeKind.Plane) distance += 1000;
                if (distance < bestDistance) (best, bestDistance) = (shape.Owner, distance);
            }
        }
        return best;
    }

    private static bool HitBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float near = float.MinValue, far = float.MaxValue;
        t = 0;
        for (var i = 0; i < 3; i++)
        {
            var (oi, di, lo, hi) = i switch { 0 => (o.X, d.X, min.X, max.X), 1 => (o.Y, d.Y, min.Y, max.Y), _ => (o.Z, d.Z, min.Z, max.Z) };
            if (MathF.Abs(di) < 1e-8f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var a = (lo - oi) / di;
            var b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            near = MathF.Max(near, a);
            far = MathF.Min(far, b);
            if (near > far || far < 0) return false;
        }
        t = MathF.Max(near, 0);
        return true;
    }

    /// <summary>Where the pointer's ray meets the level plane at height y.</summary>
    private Vector3? FloorPoint(Vector2 mouse, float y)
    {
        var ray = Raylib.GetScreenToWorldRay(mouse, Camera);
        var origin = RaylibSpace.Point(ray.Position);
        var direction = RaylibSpace.Direction(ray.Direction);
        if (MathF.Abs(direction.Y) < 1e-5f) return null;
        var t = (y - origin.Y) / direction.Y;
        return t < 0 ? null : origin + direction * t;
    }

    /// <summary>The point of the floor under the pointer (for placing), or the view's centre.</summary>
    public Vector3 PointerOnFloor() => FloorPoint(Raylib.GetMousePosition(), 0) ?? Target;

    private static List<SceneObject> HideScreenUi(GameScene scene)
    {
        var hidden = new List<SceneObject>();
        foreach (var root in scene.Roots)
        {
            if (root.ActiveSelf && root.GetComponent<Nosh.Engine.Ui.UiRect>() != null)
            {
                root.SetActive(false);
                hidden.Add(root);
            }
        }
        return hidden;
    }

    private void DrawWalkable(GameScene scene)
    {
        if (_gridScene != scene)
        {
            _gridScene = scene;
            _grid = null;
            _walkableRuns.Clear();
            try
            {
                _grid = NavigationWorld.Compute(scene);
            }
            catch (InvalidOperationException)
            {
                // An area too large to grid is a fault the panel lists; the view shows no floor.
            }
            if (_grid != null) CollectRuns(_grid);
        }
        foreach (var (centre, size) in _walkableRuns) Raylib.DrawCubeV(RaylibSpace.Point(centre), size, WalkableColor);
    }

    /// <summary>The walkable cells as runs along each row, so that a floor draws as a few hundred flat boxes.</summary>
    private void CollectRuns(NavGrid grid)
    {
        for (var z = 0; z < grid.Depth; z++)
        {
            var start = -1;
            for (var x = 0; x <= grid.Width; x++)
            {
                var walkable = x < grid.Width && grid.IsWalkableCell(x, z);
                if (walkable && start < 0) start = x;
                if (!walkable && start >= 0)
                {
                    var a = grid.CenterOf(start, z);
                    var b = grid.CenterOf(x - 1, z);
                    var centre = new Vector3((a.X + b.X) / 2, grid.Height + 0.03f, a.Y);
                    _walkableRuns.Add((centre, new Vector3((x - start) * grid.CellSize, 0.005f, grid.CellSize)));
                    start = -1;
                }
            }
        }
    }

    /// <summary>Each cone at its size: rays along the floor from the staff member, stopped by its obstacles, as a fan.</summary>
    private static void DrawCones(GameScene scene)
    {
        foreach (var fov in scene.FindAll<FovScript>())
        {
            if (fov.viewAngle <= 0 || fov.viewRadius <= 0) continue;
            var origin = fov.Owner.Position;
            var yaw = Angles.YawOf(fov.Owner.Rotation);
            var steps = Math.Max(2, (int)(fov.viewAngle / 2));
            var previous = Vector3.Zero;
            var lifted = origin with { Y = origin.Y + 0.05f };
            for (var i = 0; i <= steps; i++)
            {
                var angle = yaw - fov.viewAngle / 2 + fov.viewAngle * i / steps;
                var direction = Angles.CompassDirection(angle);
                var reach = scene.Physics.Raycast(new GameRay(origin, direction), fov.viewRadius, fov.obstacleMask, out var hit) ? hit.Distance : fov.viewRadius;
                var point = lifted + direction * reach;
                if (i > 0)
                {
                    Raylib.DrawTriangle3D(RaylibSpace.Point(lifted), RaylibSpace.Point(previous), RaylibSpace.Point(point), ConeColor);
                    Raylib.DrawLine3D(RaylibSpace.Point(previous), RaylibSpace.Point(point), ConeEdge);
                }
                if (i == 0 || i == steps) Raylib.DrawLine3D(RaylibSpace.Point(lifted), RaylibSpace.Point(point), ConeEdge);
                previous = point;
            }
        }
    }

    /// <summary>Each staff member's round of checkpoints in order, and from each the point it looks at there.</summary>
    private static void DrawCheckpoints(GameScene scene)
    {
        foreach (var parent in CheckpointParents(scene))
        {
            var points = parent.Children.Where(c => !c.IsDestroyed).ToList();
            for (var i = 0; i < points.Count; i++)
            {
                var at = points[i].Position with { Y = points[i].Position.Y + 0.05f };
                Raylib.DrawSphere(RaylibSpace.Point(at), 0.18f, CheckpointColor);
                if (points.Count > 1)
                {
                    var next = points[(i + 1) % points.Count].Position;
                    Raylib.DrawLine3D(RaylibSpace.Point(at), RaylibSpace.Point(next with { Y = next.Y + 0.05f }), CheckpointColor);
                }
                if (points[i].ChildCount > 0)
                {
                    var look = points[i].GetChild(0).Position;
                    Raylib.DrawLine3D(RaylibSpace.Point(at), RaylibSpace.Point(look with { Y = at.Y }), LookColor);
                    Raylib.DrawCube(RaylibSpace.Point(look with { Y = at.Y }), 0.14f, 0.14f, 0.14f, LookColor);
                }
            }
        }
    }

    private static IEnumerable<SceneObject> CheckpointParents(GameScene scene)
    {
        foreach (var g in scene.FindAll<GuardAI>(includeInactive: true)) if (g.GuardCheckpointsParent != null) yield return g.GuardCheckpointsParent;
        foreach (var c in scene.FindAll<CookerAI>(includeInactive: true)) if (c.CookerCheckPoint != null) yield return c.CookerCheckPoint;
        foreach (var w in scene.FindAll<newWaiterAI>(includeInactive: true)) if (w.WaiterCheckpointsParent != null) yield return w.WaiterCheckpointsParent;
        foreach (var w in scene.FindAll<WaiterAI>(includeInactive: true)) if (w.WaiterCheckpointsParent != null) yield return w.WaiterCheckpointsParent;
    }

    /// <summary>Every trigger collider as its outline.</summary>
    private static void DrawTriggers(GameScene scene)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        foreach (var box in scene.FindAll<BoxCollider>())
        {
            if (!box.IsTrigger) continue;
            var m = box.Owner.WorldMatrix;
            var h = box.Size / 2;
            for (var i = 0; i < 8; i++)
                c[i] = RaylibSpace.Point(Vector3.Transform(box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m));
            foreach (var (a, b) in Edges) Raylib.DrawLine3D(c[a], c[b], TriggerColor);
        }
        foreach (var sphere in scene.FindAll<SphereCollider>())
        {
            if (!sphere.IsTrigger) continue;
            var s = sphere.Owner.LossyScale;
            var radius = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            Raylib.DrawCircle3D(RaylibSpace.Point(Vector3.Transform(sphere.Center, sphere.Owner.WorldMatrix)), radius, new Vector3(1, 0, 0), 90, TriggerColor);
        }
    }

    private static readonly (int, int)[] Edges = { (0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7) };

    private void DrawGizmo(SceneObject selected)
    {
        var at = selected.Position;
        var colour = _drag is { Dragging: true } ? GizmoHot : GizmoColor;
        var centre = RaylibSpace.Point(at with { Y = at.Y + 0.06f });
        Raylib.DrawCircle3D(centre, RingRadius, new Vector3(1, 0, 0), 90, colour);
        Raylib.DrawCircle3D(centre, RingRadius * 0.97f, new Vector3(1, 0, 0), 90, colour);
        Raylib.DrawSphere(centre, 0.12f, colour);
        // The height handle: a stalk up from the centre with a knob.
        var top = RaylibSpace.Point(at with { Y = at.Y + HandleHeight });
        Raylib.DrawLine3D(centre, top, colour);
        Raylib.DrawCube(top, 0.14f, 0.14f, 0.14f, colour);
        var forward = Flat(selected.Forward);
        {
            Raylib.DrawLine3D(centre, RaylibSpace.Point(at + forward * RingRadius * 1.3f) with { Y = centre.Y }, colour);
            Raylib.DrawSphere(RaylibSpace.Point(at + forward * RingRadius) with { Y = centre.Y }, 0.08f, colour);
        }
    }
}

/// <summary>What the view asks of the editor after a frame: a new selection, or a drag's move or turn.</summary>
internal readonly record struct ViewAction(int Kind, SceneObject? Picked, Vector3 Point, float Yaw, IReadOnlyList<SceneObject>? Boxed = null, Vector3 From = default)
{
    public const int Nothing = 0, Selecting = 1, Moving = 2, Turning = 3, Toggling = 4, Boxing = 5;

    public static ViewAction None => default;
    public static ViewAction Select(SceneObject? picked) => new(Selecting, picked, default, 0);
    public static ViewAction Toggle(SceneObject picked) => new(Toggling, picked, default, 0);
    public static ViewAction Box(IReadOnlyList<SceneObject> held) => new(Boxing, null, default, 0, held);
    public static ViewAction MoveTo(Vector3 world, Vector3 from) => new(Moving, null, world, 0, null, from);
    public static ViewAction TurnTo(float yaw) => new(Turning, null, default, yaw);
}
