/*
 * Compiles a vertex and fragment shader pair and puts it in a Raylib material, so that shapes
 * drawn with that material take its light. The constructor looks up the uniform locations once;
 * SetLight writes the light and the eye through them, and the values hold until its next call.
 * Creation and disposal need a live GL context, so the window opens before the one and closes
 * after the other.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The toy look's lighting, done per vertex (cheap under software GL): one sun with a wrapped falloff so
/// shaded sides stay pastel, a sky-to-floor ambient, and a soft rim that rounds the silhouettes.
/// A vertex with a zero normal is drawn in its flat colour.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// No model matrix is applied, so positions and normals must arrive in the same space as eyePos
    /// and lightDir. The wrap term is 1 facing the sun, 0.35 / 1.35 = 0.26 side-on, and reaches 0
    /// where the dot product falls to -0.35.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 eyePos;
        out vec4 fragColor;
        void main()
        {
            vec4 base = vertexColor;
            float len = length(vertexNormal);
            if (len < 0.01) {
                fragColor = base;
            } else {
                vec3 n = vertexNormal / len;
                float wrap = max((dot(n, -lightDir) + 0.35) / 1.35, 0.0);
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 toEye = normalize(eyePos - vertexPosition);
                float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.22;
                vec3 lit = base.rgb * (ambient + lightColor * wrap) + vec3(rim);
                fragColor = vec4(min(lit, vec3(1.0)), base.a);
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly int lightDirLoc, lightColorLoc, skyLoc, groundLoc, eyeLoc;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        lightDirLoc = GetShaderLocation(Shader, "lightDir");
        lightColorLoc = GetShaderLocation(Shader, "lightColor");
        skyLoc = GetShaderLocation(Shader, "ambientSky");
        groundLoc = GetShaderLocation(Shader, "ambientGround");
        eyeLoc = GetShaderLocation(Shader, "eyePos");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Raylib_cs.Material Material;

    /// <summary>
    /// Raylib answers a failed compile with its default shader, so a non-zero id alone does not
    /// prove that this one loaded.
    /// </summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground, Vector3 eye)
    {
        // The direction is the way the light travels, and the shader negates it to point at the
        // sun. Unit length keeps the dot product within -1..1.
        SetShaderValue(Shader, lightDirLoc, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, skyLoc, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, groundLoc, ground, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, eyeLoc, eye, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        UnloadMaterial(Material); // frees the shader with it
    }
}
