using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Input;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Game.Player;
using Raylib_cs;
using GameCamera = Nosh.Engine.Rendering.Camera;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws a frame of the game: the world's solids and character figures through the main
/// camera, the see-through meshes on the floor and see-through solids over them, the hidden
/// character's ghost, then the emotion bubbles, then the UI on top, then the virtual
/// joystick. It only reads the engine's state: <see cref="Follow"/> after every game frame,
/// <see cref="Draw"/> between BeginDrawing and EndDrawing whenever the window shows one.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(0, 0, 0, 255);

    private readonly ShapePainter _shapes = new();
    private readonly FigurePainter _figures;
    private readonly JoystickPainter _joystick = new();
    private readonly BubblePainter _bubbles = new();
    private readonly UiPainter _ui;
    private readonly HiddenSilhouette _silhouette = new();
    private readonly List<Shape> _opaque = new();
    private readonly List<Shape> _translucent = new();
    private readonly List<CharacterFigure> _people = new();
    private readonly List<CharacterFigure> _hidden = new();
    private readonly List<ProceduralMesh> _meshes = new();
    private readonly List<ParticleEffect> _effects = new();

    public Renderer(UiFont font)
    {
        _ui = new UiPainter(font);
        _figures = new FigurePainter(_shapes);
    }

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
        foreach (var figure in _people) _figures.Advance(figure);
    }

    public void Draw(GameScene? scene, Screen screen)
    {
        var camera = scene?.MainCamera;
        Raylib.ClearBackground(camera == null ? NoCameraBackground : RaylibSpace.Color(camera.Background));
        if (scene == null) return;
        if (camera != null) DrawWorld(scene, camera, screen);
        _ui.Draw(scene, screen);
        _joystick.Draw(screen);
    }

    private void DrawWorld(GameScene scene, GameCamera camera, Screen screen)
    {
        Collect(scene);

        var eye = camera.Owner.Position;
        var view = new Camera3D(
            RaylibSpace.Point(eye),
            RaylibSpace.Point(eye + camera.Owner.Forward),
            RaylibSpace.Direction(camera.Owner.Up),
            camera.ShownFieldOfView,
            CameraProjection.Perspective);
        // Farthest first, so that see-through solids blend over what is behind them.
        _translucent.Sort((a, b) => Vector3.DistanceSquared(b.Owner.Position, eye).CompareTo(Vector3.DistanceSquared(a.Owner.Position, eye)));
        _bubbles.Prepare(_effects);

        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(view);
        // Mirroring into raylib's frame turns every triangle's winding, so both sides are drawn.
        Rlgl.DisableBackfaceCulling();
        foreach (var shape in _opaque) _shapes.Draw(shape);
        foreach (var figure in _people) _figures.Draw(figure);
        Rlgl.DisableDepthMask();
        // The meshes lie on the floor, under anything see-through that stands on it. They go
        // through raylib's batch, which must reach the screen while depth writes are still off.
        foreach (var mesh in _meshes) MeshPainter.Draw(mesh);
        Rlgl.DrawRenderBatchActive();
        foreach (var shape in _translucent) _shapes.Draw(shape);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        _silhouette.Draw(_hidden, _figures, view, camera, screen);

        _bubbles.Draw(_effects, camera, screen);
    }

    /// <summary>
    /// Gathers what the world draws: solid shapes, see-through shapes (a colour with alpha
    /// below 255), figures, procedural meshes and effects.
    /// </summary>
    private void Collect(GameScene scene)
    {
        _opaque.Clear();
        _translucent.Clear();
        _people.Clear();
        _hidden.Clear();
        _meshes.Clear();
        _effects.Clear();
        foreach (var root in scene.Roots) Collect(root);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        foreach (var component in obj.Components)
        {
            if (component.IsDestroyed || !component.Enabled) continue;
            if (component is Shape shape) (shape.DrawColor.A == 255 ? _opaque : _translucent).Add(shape);
            else if (component is CharacterFigure figure)
            {
                _people.Add(figure);
                // The hidden character is also drawn as a ghost over the plant in front of it.
                if (figure.Owner.GetComponent<PlayerController>() is { PlayerState: PlayerController.Hidden }) _hidden.Add(figure);
            }
            else if (component is ProceduralMesh mesh) _meshes.Add(mesh);
            else if (component is ParticleEffect effect) _effects.Add(effect);
        }
        foreach (var child in obj.Children) Collect(child);
    }

    public void Dispose()
    {
        _shapes.Dispose();
        _bubbles.Dispose();
        _silhouette.Dispose();
    }
}
