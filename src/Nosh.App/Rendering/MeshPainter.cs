using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws <see cref="ProceduralMesh"/>es (the staff's view cones on the floor): their
/// triangles unlit in the mesh's colour, blended by its alpha, at the object's world pose.
/// The geometry changes nearly every frame, so it is streamed through raylib's batch as it
/// stands rather than kept on the GPU; nothing is allocated per frame.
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
    }

    private static void Corner(Vector3 local, Matrix4x4 world)
    {
        var p = RaylibSpace.Point(Vector3.Transform(local, world) + AboveFloor);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
