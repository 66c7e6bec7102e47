using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// DejaVu Sans, regular and bold, rasterised at a few sizes with the printable ASCII and the symbols the game shows.
/// A text is drawn from the smallest atlas at least as large as it, filtered, so it stays crisp at any UI
/// scale. An atlas is made the first time a text asks for its size (a few milliseconds) and keeps only the
/// packed picture and the metrics; one no text has drawn for a while is let go (see <see cref="Sweep"/>)
/// and made again if it is wanted. Where the font file is missing, Raylib's own font stands in.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private static readonly int[] Sizes = { 18, 28, 40, 56, 80, 112 };
    internal static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? regularFile, boldFile;
    private readonly Atlas[] regular = NewAtlases();
    private readonly Atlas[] bold = NewAtlases();
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private long frame;

    private sealed class Atlas
    {
        public Font? Font;
        public long LastDrawn;
    }

    public FontLibrary(ILog log, string regularPath = RegularPath, string boldPath = BoldPath)
    {
        regularFile = File.Exists(regularPath) ? regularPath : null;
        boldFile = File.Exists(boldPath) ? boldPath : regularFile;
        if (regularFile == null) log.Warning($"text: {regularPath} is missing, using Raylib's default font");
    }

    private static Atlas[] NewAtlases() => Enumerable.Range(0, Sizes.Length).Select(_ => new Atlas()).ToArray();

    /// <summary>Told of each atlas made, for the frame table.</summary>
    public Action<string>? Made { get; set; }

    public bool UsesDejaVu => regularFile != null;

    /// <summary>Atlases made so far and still kept.</summary>
    public int AtlasCount => regular.Concat(bold).Count(a => a.Font != null);

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        // Every text of the game is English: the accented letters of Latin-1 would take half of each atlas (and
        // of the time to make it) and never be drawn; one that did show up would be drawn as a question mark.
        for (int c = 32; c < 127; c++) list.Add(c);
        // Money, bullets, arrows, stars, hearts, ticks, the infinity of an endless booster.
        list.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665,
            0x2713, 0x2717, 0x266B, 0x221E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x00D7, 0x25B6, 0x25C0, 0x25CF, 0x2764 });
        return list.Distinct().ToArray();
    }

    /// <summary>Whether the atlas for that size is made, so that <see cref="Get"/> answers at once.</summary>
    public bool IsReady(float pixelSize, bool isBold) => regularFile == null || AtlasFor(pixelSize, isBold, out _).Font != null;

    private Atlas AtlasFor(float pixelSize, bool isBold, out int size)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        size = Sizes[i];
        return (isBold ? bold : regular)[i];
    }

    /// <summary>The font atlas to draw a text of that pixel size with.</summary>
    public Font Get(float pixelSize, bool isBold)
    {
        if (regularFile == null) return GetFontDefault();
        var atlas = AtlasFor(pixelSize, isBold, out int size);
        atlas.LastDrawn = frame;
        if (atlas.Font is { } loaded) return loaded;
        long started = Stopwatch.GetTimestamp();
        var font = Load(isBold ? boldFile! : regularFile, size);
        atlas.Font = font;
        Made?.Invoke($"atlas {size}{(isBold ? " bold" : "")} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.##}ms");
        return font;
    }

    /// <summary>The blank pixels around each glyph in an atlas (Raylib's own for its fonts), so filtering never bleeds.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The atlas of one size, made as Raylib makes it for LoadFontEx, with two differences: the loose glyph
    /// pictures it was packed from are let go (drawing needs only the atlas and the metrics), and the atlas
    /// stops below its last row of glyphs instead of at the next power of two (a third to a half smaller).
    /// </summary>
    private static Font Load(string file, int size)
    {
        int dataSize = 0;
        byte* data = LoadFileData(file, ref dataSize);
        if (data == null) return GetFontDefault();
        GlyphInfo* glyphs;
        fixed (int* codepoints = Codepoints) glyphs = LoadFontData(data, dataSize, size, codepoints, Codepoints.Length, FontType.Default);
        UnloadFileData(data);
        if (glyphs == null) return GetFontDefault();
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
        float bottom = 0;
        for (int g = 0; g < Codepoints.Length; g++)
        {
            UnloadImage(glyphs[g].Image);
            glyphs[g].Image = default;
            bottom = MathF.Max(bottom, recs[g].Y + recs[g].Height + GlyphPadding);
        }
        // Rows are packed from the top down: what lies below the last one is blank.
        int height = Math.Clamp((int)MathF.Ceiling(bottom), 1, atlas.Height);
        if (height < atlas.Height) ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        var font = new Font
        {
            BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding,
            Texture = LoadTextureFromImage(atlas), Recs = recs, Glyphs = glyphs,
        };
        UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            UnloadFont(font);
            return GetFontDefault();
        }
        // Drawn from the next atlas up, never more than about half again smaller: bilinear is enough.
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Counts a drawn frame: what <see cref="Get"/> hands out from now on counts as drawn in it.</summary>
    public void CountFrame(long frameNumber) => frame = frameNumber;

    /// <summary>
    /// Counts a drawn frame and lets go of the atlases no text has used in the last <paramref name="unusedFrames"/>
    /// frames (the cover's title once a level plays). True when any went.
    /// </summary>
    public bool Sweep(long frameNumber, long unusedFrames)
    {
        frame = frameNumber;
        return Sweep(regular, unusedFrames) | Sweep(bold, unusedFrames);
    }

    private bool Sweep(Atlas[] set, long unusedFrames)
    {
        bool any = false;
        foreach (var atlas in set)
        {
            if (atlas.Font is not { } f || frame - atlas.LastDrawn < unusedFrames) continue;
            Unload(f);
            atlas.Font = null;
            any = true;
        }
        return any;
    }

    private static void Unload(Font f)
    {
        if (f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
    }

    public Vector2 Measure(string text, float pixelSize, bool isBold)
    {
        var font = Get(pixelSize, isBold);
        fixed (byte* p = Utf8(text)) return MeasureTextEx(font, (sbyte*)p, pixelSize, Spacing(pixelSize));
    }

    public void Draw(string text, Vector2 topLeft, float pixelSize, bool isBold, RColor color)
    {
        var font = Get(pixelSize, isBold);
        fixed (byte* p = Utf8(text)) DrawTextEx(font, (sbyte*)p, topLeft, pixelSize, Spacing(pixelSize), color);
    }

    /// <summary>The space between letters at that size (Raylib's own font needs some).</summary>
    public float Spacing(float pixelSize) => regularFile == null ? pixelSize / 10f : 0f;

    /// <summary>UTF-8 with a terminating zero, cached: the same texts are drawn every frame.</summary>
    public byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count > 2048) utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        foreach (var set in new[] { regular, bold })
            foreach (var atlas in set)
            {
                if (atlas.Font is { } f) Unload(f);
                atlas.Font = null;
            }
    }
}
