using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The toy look's light, worked out per vertex on the CPU while the batch is built (software GL runs
/// vertex shaders on one thread, so this is much cheaper there): one sun with a wrapped falloff so shaded
/// sides stay pastel, a sky-to-floor ambient, and a soft rim that rounds the silhouettes.
/// </summary>
public struct Lighting
{
    public Vector3 ToLight;
    public Vector3 Sun;
    public Vector3 Sky, Ground;
    public Vector3 Eye;

    public readonly Raylib_cs.Color Shade(Vector3 position, Vector3 n, Raylib_cs.Color baseColor)
    {
        float wrap = MathF.Max((Vector3.Dot(n, ToLight) + 0.35f) / 1.35f, 0f);
        float up = n.Y * 0.5f + 0.5f;
        var ambient = Ground + (Sky - Ground) * up;
        var toEye = Vector3.Normalize(Eye - position);
        float facing = 1f - MathF.Max(Vector3.Dot(n, toEye), 0f);
        float rim = facing * facing * facing * 0.22f * 255f;
        var light = ambient + Sun * wrap;
        return new Raylib_cs.Color(
            ToByte(baseColor.R * light.X + rim),
            ToByte(baseColor.G * light.Y + rim),
            ToByte(baseColor.B * light.Z + rim),
            baseColor.A);
    }

    private static byte ToByte(float v) => v >= 255f ? (byte)255 : v <= 0f ? (byte)0 : (byte)v;
}

/// <summary>The shader of the shape batch: positions and colours, nothing else, so each vertex costs little.</summary>
public sealed class VertexColorShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public VertexColorShader()
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = LoadMaterialDefault();
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        // Without our shader Raylib's default one still draws vertex colours (times a white texture).
        if (IsValid) Material.Shader = shader;
    }

    public Raylib_cs.Material Material;
    public bool IsValid { get; }

    public void Dispose() => UnloadMaterial(Material);
}
