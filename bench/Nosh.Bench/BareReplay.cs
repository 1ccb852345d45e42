using System.Numerics;
using Raylib_cs;

namespace Nosh.Bench;

/// <summary>
/// The bare raylib program the window benchmark compares the game with: the very triangles
/// one game frame drew (recorded mesh by mesh with their model matrices and colours), moved
/// into the world once and drawn as one mesh in one call, lit the way the game lights its
/// solids, with the colour in each vertex.
/// </summary>
internal sealed unsafe class BareReplay : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 towardsLight;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            float lambert = max(dot(normalize(fragNormal), towardsLight), 0.0);
            float light = ambient + (1.0 - ambient) * lambert;
            finalColor = vec4(fragColor.rgb * light, fragColor.a);
        }
        """;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private Mesh _mesh;
    private Material _material;
    private bool _loaded;

    public int Triangles => _positions.Count / 3;

    /// <summary>Takes one drawn mesh: its triangles in raylib's world, each corner with the draw's colour.</summary>
    public void Record(Mesh mesh, Matrix4x4 raylibModel, Color color)
    {
        // raylib's matrices are column-vector form; System.Numerics transforms row vectors.
        var place = Matrix4x4.Transpose(raylibModel);
        Matrix4x4.Invert(place, out var inverse);
        var normalPlace = Matrix4x4.Transpose(inverse);
        var count = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Indices != null ? mesh.Indices[i] : i;
            var p = new Vector3(mesh.Vertices[3 * v], mesh.Vertices[3 * v + 1], mesh.Vertices[3 * v + 2]);
            var n = new Vector3(mesh.Normals[3 * v], mesh.Normals[3 * v + 1], mesh.Normals[3 * v + 2]);
            _positions.Add(Vector3.Transform(p, place));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, normalPlace)));
            // The merged scenery carries its colours in its vertices.
            _colors.Add(mesh.Colors != null ? new Color(mesh.Colors[4 * v], mesh.Colors[4 * v + 1], mesh.Colors[4 * v + 2], mesh.Colors[4 * v + 3]) : color);
        }
    }

    /// <summary>Puts what was recorded on the GPU as one mesh.</summary>
    public void Upload(Vector3 towardsLight, float ambient)
    {
        var count = _positions.Count;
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
        _material = Raylib.LoadMaterialDefault();
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardsLight"), towardsLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), ambient, ShaderUniformDataType.Float);
        _material.Shader = shader;
        _loaded = true;
    }

    /// <summary>Draws the recorded solids in one call; between BeginMode3D and EndMode3D.</summary>
    public void Draw() => Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadMaterial(_material);
    }
}
