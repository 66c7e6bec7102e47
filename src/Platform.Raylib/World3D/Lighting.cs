using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The toy look's light: one sun with a wrapped falloff so shaded sides stay pastel, a sky-to-floor
/// ambient, and a soft rim that rounds the silhouettes. Worked out per vertex by <see cref="ShapeShader"/>.
/// </summary>
public struct Lighting
{
    public Vector3 ToLight;
    public Vector3 Sun;
    public Vector3 Sky, Ground;
    public Vector3 Eye;
}

/// <summary>
/// The shader of the world's shapes: world-space positions, normals and colours in, the light of
/// <see cref="Lighting"/> per vertex. A vertex without a normal is unlit and keeps its colour.
/// </summary>
public sealed class ShapeShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 toLight;
        uniform vec3 sun;
        uniform vec3 sky;
        uniform vec3 ground;
        uniform vec3 eye;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            if (dot(vertexNormal, vertexNormal) > 0.25)
            {
                vec3 n = vertexNormal;
                float wrap = max((dot(n, toLight) + 0.35) / 1.35, 0.0);
                vec3 ambient = ground + (sky - ground) * (n.y * 0.5 + 0.5);
                float facing = 1.0 - max(dot(n, normalize(eye - vertexPosition)), 0.0);
                float rim = facing * facing * facing * 0.22;
                fragColor.rgb = clamp(vertexColor.rgb * (ambient + sun * wrap) + rim, 0.0, 1.0);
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

    private readonly int toLight, sun, sky, ground, eye;

    public ShapeShader()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = LoadMaterialDefault();
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        // Without our shader Raylib's default one still draws vertex colours (times a white texture), unlit.
        if (!IsValid) return;
        Material.Shader = shader;
        toLight = GetShaderLocation(shader, "toLight");
        sun = GetShaderLocation(shader, "sun");
        sky = GetShaderLocation(shader, "sky");
        ground = GetShaderLocation(shader, "ground");
        eye = GetShaderLocation(shader, "eye");
    }

    public Raylib_cs.Material Material;
    public bool IsValid { get; }

    /// <summary>The light of the frame about to be drawn.</summary>
    public void Light(in Lighting lighting)
    {
        if (!IsValid) return;
        var shader = Material.Shader;
        SetShaderValue(shader, toLight, lighting.ToLight, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sun, lighting.Sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sky, lighting.Sky, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, ground, lighting.Ground, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, eye, lighting.Eye, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => UnloadMaterial(Material);
}
