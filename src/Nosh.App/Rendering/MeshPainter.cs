using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws <see cref="ProceduralMesh"/>es (the staff's view cones on the floor): their
/// triangles unlit in the mesh's colour, blended by its alpha, at the object's world pose.
/// The geometry changes nearly every frame, so it is streamed through raylib's batch as it
/// stands rather than kept on the GPU; nothing is allocated per frame. A material's pattern
/// is drawn over the colour, darker and nearly opaque: rings about the fan's first vertex and
/// a solid rim for stripes, every other stretch of the rim for a dashed edge, and a plain
/// cone has its solid rim too, so that its reach shows even where the floor is near its colour.
/// </summary>
internal static class MeshPainter
{
    /// <summary>Raised this far off the floor it lies on, so that the two do not fight over depth.</summary>
    private static readonly Vector3 AboveFloor = new(0, 0.02f, 0);

    /// <summary>
    /// Queues one mesh's triangles; call between BeginMode3D and EndMode3D with culling off
    /// (a mesh may be wound either way), and flush the batch before changing the depth state.
    /// </summary>
    public static void Draw(ProceduralMesh mesh, DrawStats stats)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        if (triangles.Count == 0) return;
        var world = mesh.Owner.WorldMatrix;
        var color = mesh.DrawColor;
        // A little more opaque than the material says, so that a cone reads on any floor.
        color = new Nosh.Engine.Rendering.Color(color.R, color.G, color.B, (byte)Math.Min(255, color.A * FillBoost));

        // Room for the whole mesh in the batch, so that it is not split between draw calls.
        Rlgl.CheckRenderBatchLimit(triangles.Count);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            Corner(vertices[triangles[i]], world);
            Corner(vertices[triangles[i + 1]], world);
            Corner(vertices[triangles[i + 2]], world);
        }
        Rlgl.End();
        // The batch reaches the screen in one call for all the meshes, which the renderer counts.
        stats.Count(triangles.Count / 3, calls: 0);

        var pattern = mesh.Material?.Pattern ?? MaterialPattern.Plain;
        var marked = 0;
        var mark = new Raylib_cs.Color((byte)(color.R * 0.55f), (byte)(color.G * 0.55f), (byte)(color.B * 0.55f), (byte)235);
        Rlgl.CheckRenderBatchLimit(triangles.Count * (Rings.Length + 1) * 2);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(mark.R, mark.G, mark.B, mark.A);
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var apex = vertices[triangles[i]];
            var a = vertices[triangles[i + 1]];
            var b = vertices[triangles[i + 2]];
            if (pattern == MaterialPattern.Striped)
            {
                foreach (var (from, to) in Rings) Band(apex, a, b, from, to, world);
                Band(apex, a, b, RimFrom, 1f, world);
                marked += (Rings.Length + 1) * 2;
            }
            else if (pattern == MaterialPattern.Plain || i / 3 % 2 == 0)
            {
                Band(apex, a, b, RimFrom, 1f, world);
                marked += 2;
            }
        }
        Rlgl.End();
        stats.Count(marked, calls: 0);
    }

    /// <summary>The rings of the striped pattern, as shares of the way from the fan's apex to its rim.</summary>
    private static readonly (float From, float To)[] Rings = [(0.22f, 0.32f), (0.46f, 0.56f), (0.70f, 0.80f)];
    private const float RimFrom = 0.91f;
    private const float FillBoost = 1.3f;

    /// <summary>The stretch of one fan triangle between two shares of the way from its apex: two triangles.</summary>
    private static void Band(Vector3 apex, Vector3 a, Vector3 b, float from, float to, Matrix4x4 world)
    {
        var a0 = apex + (a - apex) * from;
        var a1 = apex + (a - apex) * to;
        var b0 = apex + (b - apex) * from;
        var b1 = apex + (b - apex) * to;
        Corner(a0, world); Corner(b0, world); Corner(b1, world);
        Corner(a0, world); Corner(b1, world); Corner(a1, world);
    }

    private static void Corner(Vector3 local, Matrix4x4 world)
    {
        var p = RaylibSpace.Point(Vector3.Transform(local, world) + AboveFloor);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
