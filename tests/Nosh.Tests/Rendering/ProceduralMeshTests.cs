/*
 * Exercises the two ways to change a ProceduralMesh, SetGeometry for corners and triangles and
 * SetVertices for corners alone. Both must keep each index within the corners, and a refused call
 * must leave corners, triangles and Version untouched. Clear drops the triangles, and with them
 * the limit on how few corners may follow.
 */
using System.Numerics;

using Nosh.Engine.Rendering;

namespace Nosh.Tests.Rendering;

/// <summary>
/// A mesh built while playing: new corners with the same triangles, or a whole new geometry,
/// and a bad index refused without leaving the mesh half replaced.
/// </summary>
public class ProceduralMeshTests
{
    /// <summary>
    /// The corners run round a unit square at height 0, and the two triangles share the diagonal
    /// from 0 to 2. Index 3 is used, so three corners are too few.
    /// </summary>
    private static readonly Vector3[] Square = [Vector3.Zero, Vector3.UnitX, new(1, 0, 1), Vector3.UnitZ];
    private static readonly int[] TwoTriangles = [0, 1, 2, 0, 2, 3];

    [Fact]
    public void New_corners_keep_the_triangles_and_count_as_a_change()
    {
        var mesh = new ProceduralMesh();
        mesh.SetGeometry(Square, TwoTriangles);
        // Read after SetGeometry, so that only the change under test is counted.
        var version = mesh.Version;
        var moved = Square.Select(v => v + Vector3.UnitY).ToArray();

        mesh.SetVertices(moved);

        Assert.Equal(moved, mesh.Vertices);
        Assert.Equal(TwoTriangles, mesh.Triangles);
        Assert.Equal(version + 1, mesh.Version);
    }

    public static TheoryData<string, Action<ProceduralMesh>> Refused => new()
    {
        { "an index past the corners", m => m.SetGeometry(Square[..3], TwoTriangles) },
        { "a negative index", m => m.SetGeometry(Square, [0, 1, -1]) },
        { "a part of a triangle", m => m.SetGeometry(Square, [0, 1]) },
        { "too few corners for the kept triangles", m => m.SetVertices(Square[..3]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_change_leaves_the_mesh_as_it_was(string change, Action<ProceduralMesh> apply)
    {
        var mesh = new ProceduralMesh();
        mesh.SetGeometry(Square, TwoTriangles);
        var version = mesh.Version;

        Assert.ThrowsAny<ArgumentException>(() => apply(mesh));

        // Compared inside Assert.True so that a failure names the refused change.
        Assert.True(Square.SequenceEqual(mesh.Vertices), change);
        Assert.Equal(TwoTriangles, mesh.Triangles);
        Assert.Equal(version, mesh.Version);
    }

    /// <summary>
    /// One corner would be refused while the square's triangles were kept; after Clear no index is
    /// left to point past it.
    /// </summary>
    [Fact]
    public void A_cleared_mesh_takes_any_corners()
    {
        var mesh = new ProceduralMesh();
        mesh.SetGeometry(Square, TwoTriangles);
        mesh.Clear();

        mesh.SetVertices([Vector3.One]);

        Assert.Equal([Vector3.One], mesh.Vertices);
        Assert.Empty(mesh.Triangles);
    }
}
