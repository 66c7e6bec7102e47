using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>Small textures made in code at start: the blob shadow, the particle dot and the guide line's dash.</summary>
public sealed unsafe class EffectTextures : IDisposable
{
    public EffectTextures()
    {
        // A shadow darkest at the centre and fading smoothly to nothing at the rim.
        Blob = Make(64, 64, (x, y) => { float r = Radius(x, y, 64); float a = Math.Clamp((1 - r) * 1.4f, 0, 1); return (1, a * a * (3 - 2 * a)); });
        // A round particle with a soft edge.
        Dot = Make(32, 32, (x, y) => { float r = Radius(x, y, 32); return (1, Math.Clamp((1 - r) * 4f, 0, 1)); });
        // One dash and one gap along u, rounded at both ends.
        Dash = Make(64, 32, (x, y) =>
        {
            float u = (x + 0.5f) / 64f, v = (y + 0.5f) / 32f - 0.5f;
            float along = MathF.Abs(u - 0.3f) - 0.22f; // dash covers u in 0.08..0.52
            float d = along > 0 ? MathF.Sqrt(along * along * 4 + v * v * 4) : MathF.Abs(v) * 2;
            return (1, Math.Clamp((0.8f - d) * 12f, 0, 1));
        });
        SetTextureWrap(Dash, TextureWrap.Repeat);
        // A soft ring segment for progress arcs is drawn as geometry; no texture needed.
    }

    public Texture2D Blob { get; }
    public Texture2D Dot { get; }
    public Texture2D Dash { get; }

    private static float Radius(int x, int y, int size)
    {
        float cx = (x + 0.5f) / size * 2 - 1, cy = (y + 0.5f) / size * 2 - 1;
        return MathF.Sqrt(cx * cx + cy * cy);
    }

    /// <summary>A texture from a function giving (white level, alpha) per pixel.</summary>
    private static Texture2D Make(int w, int h, Func<int, int, (float white, float alpha)> pixel)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (white, alpha) = pixel(x, y);
                int i = (y * w + x) * 4;
                byte c = (byte)(Math.Clamp(white, 0, 1) * 255);
                data[i] = c; data[i + 1] = c; data[i + 2] = c;
                data[i + 3] = (byte)(Math.Clamp(alpha, 0, 1) * 255);
            }
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(image);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        UnloadTexture(Blob);
        UnloadTexture(Dot);
        UnloadTexture(Dash);
    }
}
