using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>Our lighting: one directional light plus a hemisphere ambient term that follows the scene's
/// ambient intensity.</summary>
internal sealed class LitShader : IDisposable
{
    // Lit per vertex: our shapes are boxes and low spheres whose faces barely vary in light, and a
    // software renderer pays for every instruction of the fragment shader on every pixel.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        out vec4 fragColor;
        void main()
        {
            // Normals come in world space already (the batch transforms them); a zero normal marks an
            // unlit shape (lamps, screens).
            float len2 = dot(vertexNormal, vertexNormal);
            float unlit = len2 < 1e-4 ? 1.0 : 0.0;
            vec3 n = vertexNormal * inversesqrt(max(len2, 1e-8));
            vec4 base = colDiffuse * vertexColor;
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky from above, a darker bounce from below.
            vec3 ambient = ambientColor * mix(0.6, 1.0, 0.5 + 0.5 * n.y);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            fragColor = vec4(mix(lit, base.rgb, unlit), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Share of the ambient term at intensity 1; the game's 1.85 brightens the room visibly.</summary>
    public const float AmbientBase = 0.34f;

    public Shader Shader { get; }
    private readonly int _lightDir, _lightColor, _ambient;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public bool IsValid => Raylib.IsShaderValid(Shader) && _lightDir >= 0;

    public void SetLight(Vector3 direction, Vector3 color, float ambientIntensity)
    {
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        float a = AmbientBase * ambientIntensity;
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(a, a, a * 1.04f), ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
