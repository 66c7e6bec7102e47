using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The interface's drawing of one frame, gathered and then handed to GL grouped by texture (see
/// <see cref="TextureGroups"/>): the interface alternates between panels, pictures and the font atlases.
/// </summary>
public sealed class UiDrawQueue : IDisposable
{
    private enum Kind { Picture, Rounded, Plain, Radial, Text }

    private struct Draw
    {
        public Kind Kind;
        public Rect Bounds;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public RColor Tint;
        public float Radius;
        // The radial wedge's fill, origin and direction; a text's font, position and size.
        public float Fill;
        public int Origin;
        public bool Clockwise;
        public Font Font;
        public byte[] Utf8;
        public Vector2 At;
        public float Size, Spacing;
    }

    private readonly List<Draw> draws = new(256);
    private readonly TextureGroups groups = new();
    private readonly PanelShapes panels = new();

    public void Picture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint) =>
        Add(new Draw { Kind = Kind.Picture, Texture = texture, Source = source, Dest = dest, Tint = tint, Bounds = Of(dest) });

    /// <summary>A panel with its corners rounded by <paramref name="radius"/> pixels.</summary>
    public void Rounded(Rectangle dest, float radius, RColor tint) =>
        Add(new Draw { Kind = Kind.Rounded, Dest = dest, Radius = radius, Tint = tint, Bounds = Of(dest) });

    public void Plain(Rectangle dest, RColor tint) =>
        Add(new Draw { Kind = Kind.Plain, Dest = dest, Tint = tint, Bounds = Of(dest) });

    /// <summary>A wedge of a picture (or of a plain panel when <paramref name="texture"/> is none), see <see cref="UiRenderer"/>.</summary>
    public void Radial(Texture2D? texture, Rect rect, float fill, int origin, bool clockwise, RColor tint) =>
        Add(new Draw
        {
            Kind = Kind.Radial, Texture = texture ?? default, Dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height),
            Fill = fill, Origin = origin, Clockwise = clockwise, Tint = tint, Bounds = rect,
        });

    /// <summary>One line of text (zero-terminated UTF-8); <paramref name="width"/> is its measured width.</summary>
    public void Text(Font font, byte[] utf8, Vector2 at, float size, float spacing, float width, RColor tint)
    {
        // Glyphs reach a little past the measured box (their padding, accents, descenders).
        float pad = size * 0.3f + 2f;
        var bounds = new Rect(at.X - pad, at.Y - pad, width + pad * 2, size + pad * 2);
        Add(new Draw { Kind = Kind.Text, Font = font, Utf8 = utf8, At = at, Size = size, Spacing = spacing, Tint = tint, Texture = font.Texture, Bounds = bounds });
    }

    private static Rect Of(Rectangle r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);

    private void Add(in Draw draw)
    {
        // Triangles (the radial wedges) and quads of one texture are separate draw calls.
        ulong key = (ulong)TextureOf(draw) << 1 | (draw.Kind == Kind.Radial ? 1ul : 0ul);
        var b = draw.Bounds;
        draws.Add(draw);
        groups.Add(key, new Vector4(b.X, b.Y, b.X + b.Width, b.Y + b.Height));
    }

    private uint TextureOf(in Draw d) => d.Kind switch
    {
        Kind.Picture or Kind.Text => d.Texture.Id,
        Kind.Radial => d.Texture.Id != 0 ? d.Texture.Id : Rlgl.GetTextureIdDefault(),
        _ => panels.Texture.Id,
    };

    /// <summary>The gathered draws, numbered in the order they came, in the order they will be handed over.</summary>
    public IEnumerable<int> Order() => groups.Order();

    /// <summary>Hands the gathered drawing to Raylib, group by group, and starts afresh.</summary>
    public void Submit()
    {
        foreach (int i in groups.Order()) Execute(draws[i]);
        groups.Clear();
        draws.Clear();
    }

    private void Execute(in Draw d)
    {
        switch (d.Kind)
        {
            case Kind.Picture:
                DrawTexturePro(d.Texture, d.Source, d.Dest, Vector2.Zero, 0, d.Tint);
                break;
            case Kind.Rounded:
                panels.Rounded(d.Dest, d.Radius, d.Tint);
                break;
            case Kind.Plain:
                panels.Plain(d.Dest, d.Tint);
                break;
            case Kind.Radial:
                UiRenderer.DrawRadial(d.Texture.Id != 0 ? d.Texture : null, new Rect(d.Dest.X, d.Dest.Y, d.Dest.Width, d.Dest.Height),
                    d.Fill, d.Origin, d.Clockwise, d.Tint);
                break;
            case Kind.Text:
                unsafe
                {
                    fixed (byte* p = d.Utf8)
                        DrawTextEx(d.Font, (sbyte*)p, d.At, d.Size, d.Spacing, d.Tint);
                }
                break;
        }
    }

    public void Dispose() => panels.Dispose();
}
