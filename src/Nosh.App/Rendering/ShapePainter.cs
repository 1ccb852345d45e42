using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws <see cref="Shape"/>s: unit meshes made once, scaled to each shape's size, moved by
/// its offset and placed at its object's world pose, in the lit shader with the shape's
/// colour. The character figure draws its body parts through it too.
/// </summary>
internal sealed class ShapePainter : IDisposable
{
    private const int Slices = 24;
    private const int Rings = 16;

    // raylib makes its cylinder from y = 0 up; the game's is centred on its object.
    private static readonly Matrix4x4 CentreCylinder = Matrix4x4.CreateTranslation(0, -0.5f, 0);

    private readonly Mesh _cube = Raylib.GenMeshCube(1, 1, 1);
    private readonly Mesh _sphere = Raylib.GenMeshSphere(0.5f, Rings, Slices);
    private readonly Mesh _cylinder = Raylib.GenMeshCylinder(0.5f, 1, Slices);
    private readonly Mesh _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
    private Raylib_cs.Material _material;

    public ShapePainter()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = LitShader.Load();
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
                DrawMesh(_cube, Matrix4x4.CreateScale(size) * place);
                break;
            case ShapeKind.Sphere:
                DrawMesh(_sphere, Matrix4x4.CreateScale(size.X) * place);
                break;
            case ShapeKind.Cylinder:
                DrawMesh(_cylinder, CentreCylinder * Matrix4x4.CreateScale(size.X, size.Y, size.X) * place);
                break;
            case ShapeKind.Capsule:
                DrawCapsule(size.X, size.Y, place);
                break;
            case ShapeKind.Plane:
                DrawMesh(_plane, Matrix4x4.CreateScale(size.X, 1, size.Z) * place);
                break;
        }
    }

    /// <summary>A capsule of that diameter and overall height: a cylinder between two half-sphere ends.</summary>
    private void DrawCapsule(float diameter, float height, Matrix4x4 place)
    {
        var body = MathF.Max(height - diameter, 0);
        if (body > 0) DrawMesh(_cylinder, CentreCylinder * Matrix4x4.CreateScale(diameter, body, diameter) * place);
        var ball = Matrix4x4.CreateScale(diameter);
        DrawMesh(_sphere, ball * Matrix4x4.CreateTranslation(0, body / 2, 0) * place);
        DrawMesh(_sphere, ball * Matrix4x4.CreateTranslation(0, -body / 2, 0) * place);
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 gameModel) => Raylib.DrawMesh(mesh, _material, RaylibSpace.Model(gameModel));

    private unsafe void SetColor(GameColor color) =>
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_plane);
        // Also unloads the shader.
        Raylib.UnloadMaterial(_material);
    }
}
