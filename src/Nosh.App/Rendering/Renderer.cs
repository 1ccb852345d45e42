using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Raylib_cs;
using GameCamera = Nosh.Engine.Rendering.Camera;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws a frame of the game: the world's solids through the main camera, then the UI on
/// top. It only reads the engine's state. Call it between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraBackground = new(0, 0, 0, 255);

    private readonly ShapePainter _shapes = new();
    private readonly UiPainter _ui;
    private readonly List<Shape> _opaque = new();
    private readonly List<Shape> _translucent = new();

    public Renderer(UiFont font) => _ui = new UiPainter(font);

    public void Draw(GameScene? scene, Screen screen)
    {
        var camera = scene?.MainCamera;
        Raylib.ClearBackground(camera == null ? NoCameraBackground : RaylibSpace.Color(camera.Background));
        if (scene == null) return;
        if (camera != null) DrawWorld(scene, camera);
        _ui.Draw(scene, screen);
    }

    private void DrawWorld(GameScene scene, GameCamera camera)
    {
        _opaque.Clear();
        _translucent.Clear();
        foreach (var root in scene.Roots) CollectShapes(root);

        var eye = camera.Owner.Position;
        var view = new Camera3D(
            RaylibSpace.Point(eye),
            RaylibSpace.Point(eye + camera.Owner.Forward),
            RaylibSpace.Direction(camera.Owner.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
        // Farthest first, so that see-through solids blend over what is behind them.
        _translucent.Sort((a, b) => Vector3.DistanceSquared(b.Owner.Position, eye).CompareTo(Vector3.DistanceSquared(a.Owner.Position, eye)));

        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        Raylib.BeginMode3D(view);
        // Mirroring into raylib's frame turns every triangle's winding, so both sides are drawn.
        Rlgl.DisableBackfaceCulling();
        foreach (var shape in _opaque) _shapes.Draw(shape);
        Rlgl.DisableDepthMask();
        foreach (var shape in _translucent) _shapes.Draw(shape);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void CollectShapes(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        foreach (var component in obj.Components)
        {
            if (component is not Shape { Enabled: true, IsDestroyed: false } shape) continue;
            (shape.Color.A == 255 ? _opaque : _translucent).Add(shape);
        }
        foreach (var child in obj.Children) CollectShapes(child);
    }

    public void Dispose() => _shapes.Dispose();
}
