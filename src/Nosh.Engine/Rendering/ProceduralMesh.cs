using System.Numerics;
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
    private int _highestIndex = -1;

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
        var highest = -1;
        for (var i = 0; i < triangles.Length; i++)
        {
            var index = triangles[i];
            if (index < 0 || index >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"index {index} names no vertex");
            highest = Math.Max(highest, index);
        }
        _vertices.Clear();
        _vertices.AddRange(vertices);
        _triangles.Clear();
        _triangles.AddRange(triangles);
        _highestIndex = highest;
        Version++;
    }

    /// <summary>
    /// Replaces the corners and keeps the triangles, for a mesh rebuilt in the same shape (a
    /// view cone as it moves); every index kept must name one of the new corners.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (_highestIndex >= vertices.Length) throw new ArgumentOutOfRangeException(nameof(vertices), $"index {_highestIndex} names no vertex of {vertices.Length}");
        _vertices.Clear();
        _vertices.AddRange(vertices);
        Version++;
    }

    public void Clear()
    {
        _vertices.Clear();
        _triangles.Clear();
        _highestIndex = -1;
        Version++;
    }
}
