using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The lit shader's two batched forms: the same light as <see cref="LitShader"/>, with the
/// colour carried by the geometry rather than set before each draw, so that many solids of
/// many colours go in one call. The merged scenery carries it in each vertex; instanced
/// solids carry it in the bottom row of their model matrix, which an affine pose leaves
/// as (0, 0, 0, 1) and the shader restores before use.
/// </summary>
internal static class BatchShaders
{
    private const string VertexColouredSource = """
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

    private const string InstancedSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            fragColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        out vec4 finalColor;
        """ + LitShader.Lighting + """
        void main()
        {
            finalColor = vec4(fragColor.rgb * Light(fragNormal), fragColor.a);
        }
        """;

    /// <summary>For meshes already in the world whose vertices carry their colour and world normal.</summary>
    public static Shader LoadVertexColoured() => WithLight(Raylib.LoadShaderFromMemory(VertexColouredSource, FragmentSource));

    /// <summary>For <see cref="Raylib.DrawMeshInstanced(Mesh, Raylib_cs.Material, System.Numerics.Matrix4x4[], int)"/> with the colour in each matrix's bottom row.</summary>
    public static unsafe Shader LoadInstanced()
    {
        var shader = WithLight(Raylib.LoadShaderFromMemory(InstancedSource, FragmentSource));
        // raylib feeds the instances' matrices to the attribute at its model-matrix location.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        return shader;
    }

    private static Shader WithLight(Shader shader)
    {
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardsLight"), RaylibSpace.Direction(LitShader.TowardsLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), LitShader.Ambient, ShaderUniformDataType.Float);
        return shader;
    }
}
