/*
 * Compiles a small GLSL program and feeds its uniforms. SetLight uploads the light and ambient
 * colours and leaves the shader in lit mode; SetUnlit then switches between shaded and flat colour
 * for the draws that follow. Because SetLight resets that switch, call it before any
 * SetUnlit(true).
 */
using System.Numerics;
using Raylib_cs;

namespace Gubbo.Desktop.Window;

/// <summary>Our lighting: one directional light plus a hemisphere ambient term that follows the scene's
/// ambient intensity.</summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir is the way the light travels, hence the minus, and is not normalised here, so it
    /// must arrive at unit length. The ambient factor is 1.0 for a normal facing up, 0.8 sideways
    /// and 0.6 down.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Sky from above, a darker bounce from below.
            vec3 ambient = ambientColor * mix(0.6, 1.0, 0.5 + 0.5 * n.y);
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(lit, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    /// <summary>Share of the ambient term at intensity 1; the game's 1.85 brightens the room visibly.</summary>
    public const float AmbientBase = 0.34f;

    public Shader Shader { get; }
    private readonly int _lightDir, _lightColor, _ambient, _unlit;
    /// <summary>
    /// Last value uploaded to unlit; -1 matches neither 0 nor 1, so the next SetUnlit must upload.
    /// </summary>
    private float _unlitValue = -1f;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
    }

    /// <summary>
    /// When compiling fails raylib falls back to its default shader, which has no lightDir; the
    /// location is then -1.
    /// </summary>
    public bool IsValid => Raylib.IsShaderValid(Shader) && _lightDir >= 0;

    public void SetLight(Vector3 direction, Vector3 color, float ambientIntensity)
    {
        Raylib.SetShaderValue(Shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        float a = AmbientBase * ambientIntensity;
        // Intensity 1.85 gives 0.629 for red and green, and about 0.654 for the slightly stronger
        // blue.
        Raylib.SetShaderValue(Shader, _ambient, new Vector3(a, a, a * 1.04f), ShaderUniformDataType.Vec3);
        _unlitValue = -1f;
        SetUnlit(false);
    }

    /// <summary>
    /// Skips the upload when the value is unchanged, so calling it for each draw is cheap.
    /// </summary>
    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1f : 0f;
        if (v == _unlitValue) return;
        _unlitValue = v;
        Raylib.SetShaderValue(Shader, _unlit, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
