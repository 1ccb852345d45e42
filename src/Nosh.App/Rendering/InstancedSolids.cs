using System.Numerics;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Solids that move (the people's body parts, a dish on its way, anything the scenery let
/// go) gathered over a frame and drawn with one instanced call for each unit mesh they
/// use, their colours in their matrices (see <see cref="BatchShaders"/>). The buffers
/// grow to the largest frame and are kept, so a frame allocates nothing.
/// </summary>
internal sealed class InstancedSolids : ISolidSink, IDisposable
{
    private readonly UnitMeshes _meshes;
    private readonly DrawStats _stats;
    private readonly Matrix4x4[][] _instances;
    private readonly int[] _counts;
    private Raylib_cs.Material _material;

    public InstancedSolids(UnitMeshes meshes, DrawStats stats)
    {
        _meshes = meshes;
        _stats = stats;
        _instances = new Matrix4x4[meshes.Count][];
        _counts = new int[meshes.Count];
        for (var i = 0; i < meshes.Count; i++) _instances[i] = new Matrix4x4[64];
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = BatchShaders.LoadInstanced();
    }

    public void Add(Mesh mesh, Matrix4x4 raylibModel, Color color)
    {
        var index = _meshes.IndexOf(mesh);
        ref var buffer = ref _instances[index];
        if (_counts[index] == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        // The bottom row of an affine matrix is (0, 0, 0, 1): it carries the colour instead.
        raylibModel.M41 = color.R / 255f;
        raylibModel.M42 = color.G / 255f;
        raylibModel.M43 = color.B / 255f;
        raylibModel.M44 = color.A / 255f;
        buffer[_counts[index]++] = raylibModel;
    }

    /// <summary>Draws everything added since the last flush; between BeginMode3D and EndMode3D.</summary>
    public void Flush()
    {
        for (var i = 0; i < _counts.Length; i++)
        {
            var count = _counts[i];
            if (count == 0) continue;
            var mesh = _meshes.At(i);
            Raylib.DrawMeshInstanced(mesh, _material, _instances[i], count);
            _stats.Count(mesh.TriangleCount * count);
            if (_stats.Recorder is { } record)
            {
                for (var j = 0; j < count; j++)
                {
                    var m = _instances[i][j];
                    var color = new Color((byte)(m.M41 * 255 + 0.5f), (byte)(m.M42 * 255 + 0.5f), (byte)(m.M43 * 255 + 0.5f), (byte)(m.M44 * 255 + 0.5f));
                    m.M41 = m.M42 = m.M43 = 0;
                    m.M44 = 1;
                    record(mesh, m, color);
                }
            }
            _counts[i] = 0;
        }
    }

    public void Dispose() => Raylib.UnloadMaterial(_material);
}
