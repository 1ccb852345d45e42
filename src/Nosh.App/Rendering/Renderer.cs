using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Input;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Raylib_cs;
using GameCamera = Nosh.Engine.Rendering.Camera;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws a frame of the game: the world's solids and character figures through the main
/// camera, the see-through meshes on the floor and see-through solids over them, the hidden
/// character's ghost, then the emotion bubbles and the markers of staff out of view, then the UI on top, then the virtual joystick. It only reads the engine's
/// state: <see cref="Follow"/> after every game frame, <see cref="Draw"/> between
/// BeginDrawing and EndDrawing whenever the window shows one.
/// The solids that stand still are merged into one mesh (<see cref="MergedScenery"/>), the
/// rest and the figures' body parts drawn instanced, one call per unit mesh; the lists of
/// what to draw are kept until the scene's make-up changes.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(0, 0, 0, 255);

    private readonly UnitMeshes _unitMeshes = new();
    private readonly ShapePainter _shapes;
    private readonly FigurePainter _figures;
    private readonly InstancedSolids _instanced;
    private readonly MergedScenery _merged;
    private readonly StillScenery _still = new();
    private readonly JoystickPainter _joystick = new();
    private readonly BubblePainter _bubbles = new();
    private readonly UiPainter _ui;
    private readonly HiddenSilhouette _silhouette = new();
    private readonly WorldView _view = new();
    private readonly FarthestFirst _farthestFirst = new();
    private readonly List<Shape> _stillCandidates = new();
    private readonly List<Shape> _otherShapes = new();
    private readonly List<Shape> _translucent = new();
    private readonly List<CharacterFigure> _people = new();
    /// <summary>The player's figure, ringed on the floor; none in a scene without one.</summary>
    private CharacterFigure? _hero;
    private readonly List<CharacterFigure> _hidden = new();
    private readonly List<ProceduralMesh> _meshes = new();
    private readonly List<ParticleEffect> _effects = new();
    private GameScene? _collected;
    private long _collectedLayout = -1;
    private GameCamera? _camera;
    private int _sceneryHeight;
    private float _sceneryFieldOfView;

    /// <summary>What the last drawn frame cost: draw calls and triangles.</summary>
    public DrawStats Stats { get; } = new();

    public Renderer(UiFont font)
    {
        _ui = new UiPainter(font);
        _shapes = new ShapePainter(Stats, _unitMeshes);
        _figures = new FigurePainter(_shapes);
        _instanced = new InstancedSolids(_unitMeshes, Stats);
        _merged = new MergedScenery(Stats);
    }

    /// <summary>How finely the world's view is drawn from the next frame on; the panels are always drawn at full resolution.</summary>
    public ViewStep Step
    {
        get => _view.Step;
        set => _view.Step = value;
    }

    /// <summary>The step the last frame's world was drawn at (unsmoothed where the machine cannot multisample).</summary>
    public ViewStep DrawnStep => _view.Drawn;

    /// <summary>How many times the still scenery's mesh has been built.</summary>
    public int SceneryBuilds => _merged.Builds;

    /// <summary>
    /// Follows what changes from one game frame to the next, whether or not the frame is
    /// drawn: the figures' animation and the pointer's touch-down point.
    /// </summary>
    /// <param name="joystick">Whether a held pointer shows the virtual joystick (only where it steers someone).</param>
    public void Follow(GameScene? scene, Pointer pointer, bool joystick)
    {
        _joystick.Follow(pointer, joystick);
        if (scene == null) return;
        Collect(scene);
        for (var i = 0; i < _people.Count; i++) _figures.Advance(_people[i]);
    }

    public void Draw(GameScene? scene, Screen screen)
    {
        if (scene != null) Collect(scene);
        var camera = scene == null ? null : _camera;
        // With a camera, the world's view clears where it is drawn.
        if (camera == null) Raylib.ClearBackground(NoCameraBackground);
        if (scene != null)
        {
            if (camera != null) DrawWorld(camera, screen);
            _ui.Draw(scene, screen);
        }
        _joystick.Draw(screen);
        Stats.EndFrame();
    }

    /// <summary>Draws only the scene's screen UI, its screen's corner at <paramref name="corner"/> in window pixels (the editor's view sits between its panels).</summary>
    public void DrawScreenUi(GameScene scene, Screen screen, System.Numerics.Vector2 corner)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(corner.X, corner.Y, 0);
        _ui.Corner = corner;
        _ui.Draw(scene, screen);
        _ui.Corner = System.Numerics.Vector2.Zero;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private void DrawWorld(GameCamera camera, Screen screen)
    {
        var eye = camera.Owner.Position;
        var view = new Camera3D(
            RaylibSpace.Point(eye),
            RaylibSpace.Point(eye + camera.Owner.Forward),
            RaylibSpace.Direction(camera.Owner.Up),
            camera.ShownFieldOfView,
            CameraProjection.Perspective);

        _still.Check();
        // The scenery's tessellation depends on the screen's height and the field of view.
        if (screen.Height != _sceneryHeight || camera.FieldOfView != _sceneryFieldOfView) _still.Invalidate();
        if (_still.Dirty) BuildScenery(eye, screen, camera);

        // What is not in the scenery, split by whether it is see-through now.
        _translucent.Clear();
        _shapes.SetView(eye, screen.Height, camera.FieldOfView, fromAbove: false);
        _shapes.Sink = _instanced;
        DrawOpaque(_otherShapes);
        DrawOpaque(_still.Moving);
        for (var i = 0; i < _people.Count; i++) _figures.Draw(_people[i]);
        _shapes.Sink = null;

        // Farthest first, so that see-through solids blend over what is behind them.
        _farthestFirst.Eye = eye;
        _translucent.Sort(_farthestFirst);
        _bubbles.Prepare(_effects);

        _view.Begin(screen, RaylibSpace.Color(camera.Background));
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(view);
        // Mirroring into raylib's frame turns every triangle's winding, so both sides are drawn.
        Rlgl.DisableBackfaceCulling();
        _merged.Draw();
        _instanced.Flush();
        Rlgl.DisableDepthMask();
        // The meshes lie on the floor, under anything see-through that stands on it. They go
        // through raylib's batch, which must reach the screen while depth writes are still off.
        if (_hero != null) HeroMarking.Draw(_hero);
        for (var i = 0; i < _meshes.Count; i++) MeshPainter.Draw(_meshes[i], Stats);
        Rlgl.DrawRenderBatchActive();
        if (_meshes.Count > 0) Stats.Count(0);
        for (var i = 0; i < _translucent.Count; i++) _shapes.Draw(_translucent[i]);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _view.End();
        // The hidden character is also drawn as a ghost over the plant in front of it.
        _hidden.Clear();
        for (var i = 0; i < _people.Count; i++)
        {
            if (_people[i].Hidden) _hidden.Add(_people[i]);
        }
        _silhouette.Draw(_hidden, _figures, view, camera, screen);

        _bubbles.Draw(_effects, camera, screen);
        StaffMarkers.Draw(_people, camera, screen);
    }

    /// <summary>Sends the opaque shapes of a list to the instanced batch and keeps the see-through ones for later.</summary>
    private void DrawOpaque(List<Shape> shapes)
    {
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.DrawColor.A == 255) _shapes.Draw(shape);
            else _translucent.Add(shape);
        }
    }

    /// <summary>Merges the still shapes into the scenery mesh, tessellated for the camera passing overhead.</summary>
    private void BuildScenery(Vector3 eye, Screen screen, GameCamera camera)
    {
        _merged.Begin();
        _shapes.SetView(eye, screen.Height, camera.FieldOfView, fromAbove: true);
        _shapes.Sink = _merged;
        for (var i = 0; i < _still.HeldCount; i++) _shapes.Draw(_still.Held(i));
        _shapes.Sink = null;
        _merged.End();
        _still.Built();
        _sceneryHeight = screen.Height;
        _sceneryFieldOfView = camera.FieldOfView;
    }

    /// <summary>
    /// Gathers what the world draws, again only when the scene's make-up has changed: solid
    /// shapes that may stand still (opaque, and under no walking agent or figure), the other
    /// shapes, figures, procedural meshes, effects and the main camera.
    /// </summary>
    private void Collect(GameScene scene)
    {
        if (scene == _collected && scene.LayoutVersion == _collectedLayout) return;
        if (scene != _collected) _still.Clear();
        _collected = scene;
        _collectedLayout = scene.LayoutVersion;
        _stillCandidates.Clear();
        _otherShapes.Clear();
        _people.Clear();
        _meshes.Clear();
        _effects.Clear();
        _camera = null;
        _hero = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], moves: false);
        _still.SetCandidates(_stillCandidates);
    }

    /// <param name="moves">Whether the object or a parent walks or is a figure, so it moves by nature.</param>
    private void Collect(SceneObject obj, bool moves)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count && !moves; i++)
        {
            if (components[i] is NavAgent or CharacterFigure) moves = true;
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            // The first camera in scene order, enabled or not, as the scene's main camera is found.
            if (component is GameCamera camera) _camera ??= camera;
            if (!component.Enabled) continue;
            if (component is Shape shape) (!moves && shape.DrawColor.A == 255 ? _stillCandidates : _otherShapes).Add(shape);
            else if (component is CharacterFigure figure)
            {
                _people.Add(figure);
                if (figure.Hero) _hero = figure;
            }
            else if (component is ProceduralMesh mesh) _meshes.Add(mesh);
            else if (component is ParticleEffect effect) _effects.Add(effect);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], moves);
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _instanced.Dispose();
        _merged.Dispose();
        _unitMeshes.Dispose();
        _bubbles.Dispose();
        _silhouette.Dispose();
        _view.Dispose();
    }

    /// <summary>Orders shapes farthest from the eye first; kept, so that sorting allocates nothing.</summary>
    private sealed class FarthestFirst : IComparer<Shape>
    {
        public Vector3 Eye;

        public int Compare(Shape? a, Shape? b) =>
            Vector3.DistanceSquared(b!.Owner.Position, Eye).CompareTo(Vector3.DistanceSquared(a!.Owner.Position, Eye));
    }
}
