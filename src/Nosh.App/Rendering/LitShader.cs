using System.Numerics;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The one shader solids are drawn with: the material's colour lit by a fixed light from
/// above and in front (the camera's side), plus ambient light so that faces turned away
/// still read.
/// </summary>
internal static class LitShader
{
    /// <summary>Towards the light, in the game's world: high up, behind the default camera, a little to the left.</summary>
    internal static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.55f));
    internal const float Ambient = 0.42f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The light on a surface, shared by every lit shader: the ambient part, and the rest as the surface faces the light.</summary>
    internal const string Lighting = """
        uniform vec3 towardsLight;
        uniform float ambient;
        float Light(vec3 normal)
        {
            float lambert = max(dot(normalize(normal), towardsLight), 0.0);
            return ambient + (1.0 - ambient) * lambert;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting + """
        void main()
        {
            finalColor = vec4(colDiffuse.rgb * Light(fragNormal), colDiffuse.a);
        }
        """;

    /// <summary>Compiles the shader; raylib finds mvp, matNormal and colDiffuse by their names and sets them each draw.</summary>
    public static Shader Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "towardsLight"), RaylibSpace.Direction(TowardsLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), Ambient, ShaderUniformDataType.Float);
        return shader;
    }
}
