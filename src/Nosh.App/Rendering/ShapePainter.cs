using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws <see cref="Shape"/>s: unit meshes made once, scaled to each shape's size, moved by
/// its offset and placed at its object's world pose, in the lit shader with the shape's
/// colour. Round shapes get as many rings and slices as their size on the screen shows
/// (<see cref="UnitMeshes"/>). With a <see cref="Sink"/> set, the solids go to that batch
/// instead of being drawn one call each. The character figure draws its body parts through it too.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    // raylib makes its cylinder from y = 0 up; the game's is centred on its object.
    private static readonly Matrix4x4 CentreCylinder = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private readonly DrawStats _stats;
    private readonly UnitMeshes _meshes;
    private Raylib_cs.Material _material;
    private Raylib_cs.Color _color;
    private Vector3 _eye;
    private float _screenHeight = Screen.ReferenceHeight;
    private float _fieldOfView = 50;
    private bool _fromAbove;

    public ShapePainter(DrawStats stats, UnitMeshes meshes)
    {
        _stats = stats;
        _meshes = meshes;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = LitShader.Load();
    }

    /// <summary>Where solids go instead of being drawn at once; null draws each at once.</summary>
    public ISolidSink? Sink { get; set; }

    /// <summary>
    /// The view that round shapes are tessellated for: the eye in the game's world, the
    /// screen's height and the vertical field of view. <paramref name="fromAbove"/> takes the
    /// distance as the eye's height above the shape, the nearest the following camera comes,
    /// for solids built once and kept while the camera moves.
    /// </summary>
    public void SetView(Vector3 eye, float screenHeight, float fieldOfView, bool fromAbove)
    {
        _eye = eye;
        _screenHeight = screenHeight;
        _fieldOfView = fieldOfView;
        _fromAbove = fromAbove;
    }

    /// <summary>Draws one shape in its colour now (its material's, when it has one); call between BeginMode3D and EndMode3D.</summary>
    public void Draw(Shape shape) =>
        DrawSolid(shape.Kind, shape.Size, Matrix4x4.CreateTranslation(shape.Offset) * shape.Owner.WorldMatrix, shape.DrawColor);

    /// <summary>
    /// Draws a solid of a kind and size (as <see cref="Shape.Size"/> reads) centred on the
    /// origin of <paramref name="place"/>, a game model matrix; the character figure is built from these.
    /// </summary>
    public void DrawSolid(ShapeKind kind, Vector3 size, Matrix4x4 place, GameColor color)
    {
        SetColor(color);
        switch (kind)
        {
            case ShapeKind.Box:
                DrawMesh(_meshes.Cube, Matrix4x4.CreateScale(size) * place);
                break;
            case ShapeKind.Sphere:
                DrawSphere(Matrix4x4.CreateScale(size.X) * place);
                break;
            case ShapeKind.Cylinder:
                DrawCylinder(CentreCylinder * Matrix4x4.CreateScale(size.X, size.Y, size.X) * place);
                break;
            case ShapeKind.Capsule:
                DrawCapsule(size.X, size.Y, place);
                break;
            case ShapeKind.Plane:
                DrawMesh(_meshes.Plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * place);
                break;
        }
    }

    /// <summary>A capsule of that diameter and overall height: a cylinder between two half-sphere ends.</summary>
    private void DrawCapsule(float diameter, float height, Matrix4x4 place)
    {
        var body = MathF.Max(height - diameter, 0);
        if (body > 0) DrawCylinder(CentreCylinder * Matrix4x4.CreateScale(diameter, body, diameter) * place);
        var ball = Matrix4x4.CreateScale(diameter);
        DrawSphere(ball * Matrix4x4.CreateTranslation(0, body / 2, 0) * place);
        DrawSphere(ball * Matrix4x4.CreateTranslation(0, -body / 2, 0) * place);
    }

    private void DrawSphere(Matrix4x4 model) => DrawMesh(_meshes.Sphere(PixelsAcross(model, model.Translation)), model);

    // The unit cylinder stands from y = 0, so its middle is half its height up.
    private void DrawCylinder(Matrix4x4 model) =>
        DrawMesh(_meshes.Cylinder(PixelsAcross(model, Vector3.Transform(new Vector3(0, 0.5f, 0), model))), model);

    /// <summary>How many pixels across a unit solid placed by <paramref name="model"/> shows, at its centre <paramref name="centre"/>.</summary>
    private float PixelsAcross(in Matrix4x4 model, Vector3 centre)
    {
        var distance = _fromAbove ? MathF.Max(_eye.Y - centre.Y, 1f) : Vector3.Distance(_eye, centre);
        return UnitMeshes.PixelsAcross(UnitMeshes.LargestScale(model), distance, _screenHeight, _fieldOfView);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 gameModel)
    {
        var model = RaylibSpace.Model(gameModel);
        if (Sink != null)
        {
            Sink.Add(mesh, model, _color);
            return;
        }
        Raylib.DrawMesh(mesh, _material, model);
        _stats.Count(mesh.TriangleCount);
        _stats.Recorder?.Invoke(mesh, model, _color);
    }

    private unsafe void SetColor(GameColor color)
    {
        _color = RaylibSpace.Color(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = _color;
    }

    // Also unloads the shader; the meshes belong to the renderer.
    public void Dispose() => Raylib.UnloadMaterial(_material);
}
