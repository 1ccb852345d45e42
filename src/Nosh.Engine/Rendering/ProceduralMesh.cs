using System.Numerics;
using System.Runtime.InteropServices;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// A mesh that game code builds and rebuilds while playing (a staff member's view cone on
/// the floor): triangles in its object's local space, drawn unlit in a colour or a shared
/// material's colour, see-through when the colour's alpha is below 255.
/// </summary>
public sealed class ProceduralMesh : Component
{
    [SceneField] public Color Color = Color.White;
    [SceneField] public Material? Material;

    private readonly List<Vector3> _vertices = new();
    private readonly List<int> _triangles = new();

    /// <summary>Local-space corners; every three entries of <see cref="Triangles"/> index one triangle.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Grows by one every time the geometry changes, so a renderer knows when to upload it again.</summary>
    public int Version { get; private set; }

    public Color DrawColor => Material?.Color ?? Color;

    /// <summary>Replaces the geometry; the corners and indices are copied, so callers may reuse theirs.</summary>
    public void SetGeometry(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException($"{triangles.Length} triangle indices is not a whole number of triangles", nameof(triangles));
        var stray = triangles.IndexOfAnyExceptInRange(0, vertices.Length - 1);
        if (stray >= 0) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {triangles[stray]} names no vertex");
        _vertices.Clear();
        _vertices.AddRange(vertices);
        // A mesh rebuilt in the same shape (a view cone as it moves) keeps its triangles.
        if (!triangles.SequenceEqual(CollectionsMarshal.AsSpan(_triangles)))
        {
            _triangles.Clear();
            _triangles.AddRange(triangles);
        }
        Version++;
    }

    public void Clear()
    {
        _vertices.Clear();
        _triangles.Clear();
        Version++;
    }
}
