using System.Numerics;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The solids that stand still (floor, walls, tables, chairs, plants, counters) moved into
/// the world once and merged into one mesh whose vertices carry their colours and world
/// normals, drawn in one call. It is built again only when what it holds changes: see
/// <see cref="StillScenery"/> for who decides that.
/// </summary>
internal sealed unsafe class MergedScenery : ISolidSink, IDisposable
{
    private readonly DrawStats _stats;
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private Raylib_cs.Material _material;
    private Mesh _mesh;
    private bool _loaded;

    public MergedScenery(DrawStats stats)
    {
        _stats = stats;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = BatchShaders.LoadVertexColoured();
    }

    /// <summary>How many times the mesh has been built: the tests and the overlay read it.</summary>
    public int Builds { get; private set; }

    public int TriangleCount => _loaded ? _mesh.TriangleCount : 0;

    /// <summary>Starts a new build: the solids added after this make the next mesh.</summary>
    public void Begin()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
    }

    public void Add(Mesh mesh, Matrix4x4 raylibModel, Color color)
    {
        // raylib's matrices are the column-vector form; System.Numerics transforms row vectors.
        var place = Matrix4x4.Transpose(raylibModel);
        Matrix4x4.Invert(place, out var inverse);
        var normalPlace = Matrix4x4.Transpose(inverse);
        var indexed = mesh.Indices != null;
        var count = indexed ? mesh.TriangleCount * 3 : mesh.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? mesh.Indices[i] : i;
            var p = new Vector3(mesh.Vertices[3 * v], mesh.Vertices[3 * v + 1], mesh.Vertices[3 * v + 2]);
            var n = new Vector3(mesh.Normals[3 * v], mesh.Normals[3 * v + 1], mesh.Normals[3 * v + 2]);
            _positions.Add(Vector3.Transform(p, place));
            var worldNormal = Vector3.TransformNormal(n, normalPlace);
            _normals.Add(worldNormal.LengthSquared() > 0 ? Vector3.Normalize(worldNormal) : Vector3.UnitY);
            // A mesh that carries its own colours keeps them (the window benchmark merges merged meshes again).
            _colors.Add(mesh.Colors != null ? new Color(mesh.Colors[4 * v], mesh.Colors[4 * v + 1], mesh.Colors[4 * v + 2], mesh.Colors[4 * v + 3]) : color);
        }
    }

    /// <summary>Puts what was added since <see cref="Begin"/> on the GPU in place of the last build.</summary>
    public void End()
    {
        if (_loaded) Raylib.UnloadMesh(_mesh);
        _loaded = false;
        Builds++;
        var count = _positions.Count;
        if (count == 0) return;
        _mesh = new Mesh(count, count / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        for (var i = 0; i < count; i++)
        {
            _mesh.Vertices[3 * i] = _positions[i].X;
            _mesh.Vertices[3 * i + 1] = _positions[i].Y;
            _mesh.Vertices[3 * i + 2] = _positions[i].Z;
            _mesh.Normals[3 * i] = _normals[i].X;
            _mesh.Normals[3 * i + 1] = _normals[i].Y;
            _mesh.Normals[3 * i + 2] = _normals[i].Z;
            _mesh.Colors[4 * i] = _colors[i].R;
            _mesh.Colors[4 * i + 1] = _colors[i].G;
            _mesh.Colors[4 * i + 2] = _colors[i].B;
            _mesh.Colors[4 * i + 3] = _colors[i].A;
        }
        Raylib.UploadMesh(ref _mesh, false);
        _loaded = true;
    }

    /// <summary>Draws the scenery in one call; between BeginMode3D and EndMode3D.</summary>
    public void Draw()
    {
        if (!_loaded) return;
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);
        _stats.Count(_mesh.TriangleCount);
        _stats.Recorder?.Invoke(_mesh, Matrix4x4.Identity, Color.White);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);
    }
}
