using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The interface's plain and rounded panels, drawn from one small baked picture: a quarter disc, white, its
/// edge softened by how much of each texel the disc covers. A rounded panel is seven quads (its four corners
/// cut from the quarter disc, mirrored, and three straight strips) where Raylib's own rounded rectangle lays
/// down 50 to 150 vertices of thin triangles, each one work for software GL on the drawing thread. Plain panels
/// take the disc's solid inner texel, so a run of panels of either kind stays one draw call.
/// </summary>
public sealed unsafe class PanelShapes : IDisposable
{
    /// <summary>The quarter disc's radius in texels: corners up to about this many pixels keep a crisp edge.</summary>
    private const int DiscTexels = 128;

    private Texture2D texture;

    /// <summary>The baked picture's texture, made on first use (it needs the window's GL context).</summary>
    public Texture2D Texture => texture.Id != 0 ? texture : texture = Bake();

    public void Plain(Rectangle r, RColor tint) => Solid(r.X, r.Y, r.Width, r.Height, tint);

    /// <summary>A panel whose corners are quarter circles of <paramref name="radius"/> pixels (at most half its shorter side).</summary>
    public void Rounded(Rectangle r, float radius, RColor tint)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        // As Raylib does: a sliver too thin to round is drawn square.
        if (radius <= 0f || r.Width < 1f || r.Height < 1f)
        {
            Plain(r, tint);
            return;
        }
        float x0 = r.X, y0 = r.Y, xb = r.X + r.Width - radius, yb = r.Y + r.Height - radius;
        float middleWidth = r.Width - 2 * radius, sideHeight = r.Height - 2 * radius;
        // The picture runs from the disc's outside to its centre; a negative width or height mirrors it.
        const int n = DiscTexels;
        Corner(new Rectangle(0, 0, n, n), x0, y0, radius, tint);
        Corner(new Rectangle(0, 0, -n, n), xb, y0, radius, tint);
        Corner(new Rectangle(0, 0, n, -n), x0, yb, radius, tint);
        Corner(new Rectangle(0, 0, -n, -n), xb, yb, radius, tint);
        if (middleWidth > 0) Solid(x0 + radius, y0, middleWidth, r.Height, tint);
        if (sideHeight > 0)
        {
            Solid(x0, y0 + radius, radius, sideHeight, tint);
            Solid(xb, y0 + radius, radius, sideHeight, tint);
        }
    }

    // One native call a quad: Raylib lays down its four corners itself.
    private void Corner(Rectangle source, float x, float y, float size, RColor tint) =>
        DrawTexturePro(Texture, source, new Rectangle(x, y, size, size), Vector2.Zero, 0, tint);

    /// <summary>A quad of the disc's innermost texel, fully covered: a plain fill.</summary>
    private void Solid(float x, float y, float width, float height, RColor tint) =>
        DrawTexturePro(Texture, new Rectangle(DiscTexels, DiscTexels, 0, 0), new Rectangle(x, y, width, height), Vector2.Zero, 0, tint);

    private static Texture2D Bake()
    {
        const int n = DiscTexels;
        var data = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The disc's centre is the texture's bottom-right corner; a texel's cover is about how far
                // inside the edge its centre lies, give or take half a texel.
                float dx = n - (x + 0.5f), dy = n - (y + 0.5f);
                float cover = Math.Clamp(n - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * n + x) * 4;
                data[i] = data[i + 1] = data[i + 2] = 255;
                data[i + 3] = (byte)MathF.Round(cover * 255f);
            }
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(image);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            // Clamped: the corners sample the picture's very edges, which must not blend with the far side.
            SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public void Dispose()
    {
        if (texture.Id != 0) UnloadTexture(texture);
        texture = default;
    }
}
