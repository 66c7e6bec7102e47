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

    public void Plain(Rectangle r, RColor tint)
    {
        Begin(tint, 4);
        Solid(r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        Rlgl.End();
    }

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
        float x0 = r.X, x1 = r.X + r.Width, y0 = r.Y, y1 = r.Y + r.Height;
        float xa = x0 + radius, xb = x1 - radius, ya = y0 + radius, yb = y1 - radius;
        Begin(tint, 28);
        // Texture u and v run from the disc's outside (0) to its centre (1), so each corner mirrors the picture.
        Corner(x0, y0, xa, ya, 0, 0, 1, 1);
        Corner(xb, y0, x1, ya, 1, 0, 0, 1);
        Corner(x0, yb, xa, y1, 0, 1, 1, 0);
        Corner(xb, yb, x1, y1, 1, 1, 0, 0);
        if (xb > xa) Solid(xa, y0, xb, y1);
        if (yb > ya)
        {
            Solid(x0, ya, xa, yb);
            Solid(xb, ya, x1, yb);
        }
        Rlgl.End();
    }

    private void Begin(RColor tint, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
    }

    /// <summary>A quad over the picture from (u0, v0) at the top left to (u1, v1) at the bottom right.</summary>
    private static void Corner(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Raylib's winding for screen quads: top left, bottom left, bottom right, top right.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>A quad of the disc's innermost texel, fully covered: a plain fill.</summary>
    private static void Solid(float x0, float y0, float x1, float y1) => Corner(x0, y0, x1, y1, 1, 1, 1, 1);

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
