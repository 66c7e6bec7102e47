using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The blob shadows' darkness worked out where it is drawn, from the distance to the blob's middle, instead of
/// read from the blob picture: software GL fills a shadow's pixels for a few sums instead of a filtered texture
/// lookup each. The falloff is the picture's: full in the middle, easing out to nothing at the rim.
/// </summary>
public sealed class ShadowShader : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp((1.0 - length(fragTexCoord * 2.0 - 1.0)) * 1.4, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    private readonly Shader shader;

    public ShadowShader()
    {
        shader = LoadShaderFromMemory(null, FragmentSource);
        IsValid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>False when the shader did not compile and the blob picture stands in.</summary>
    public bool IsValid { get; }

    /// <summary>Draws with the shader when it compiled; false when the blob picture must stand in.</summary>
    public bool Begin()
    {
        if (!IsValid) return false;
        BeginShaderMode(shader);
        return true;
    }

    /// <summary>Hands the shadows drawn since <see cref="Begin"/> to GL and goes back to Raylib's shader.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

    public void Dispose()
    {
        if (IsValid) UnloadShader(shader);
    }
}
