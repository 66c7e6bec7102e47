using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// DejaVu Sans, regular and bold, rasterised at a few sizes with Latin-1 and the symbols the game shows.
/// A text is drawn from the smallest atlas at least as large as it, filtered, so it stays crisp at any UI
/// scale. The glyphs are rasterised on worker threads from the start, so the first frame does not wait for
/// them; only the sizes a text asks for are packed into an atlas and uploaded, and then the loose glyph
/// pictures are let go (an unused size keeps only its tight glyphs, a fraction of an atlas).
/// Where the font file is missing, Raylib's own font stands in.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private static readonly int[] Sizes = { 18, 28, 40, 56, 80, 112 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? regularFile, boldFile;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly Dictionary<string, byte[]> utf8 = new(StringComparer.Ordinal);
    private readonly Task<Prepared>?[] preparedRegular = new Task<Prepared>?[Sizes.Length];
    private readonly Task<Prepared>?[] preparedBold = new Task<Prepared>?[Sizes.Length];

    /// <summary>Glyph metrics and pictures, made off the main thread.</summary>
    private readonly record struct Prepared(nint Glyphs);

    public FontLibrary(ILog log, string regularPath = RegularPath, string boldPath = BoldPath)
    {
        regularFile = File.Exists(regularPath) ? regularPath : null;
        boldFile = File.Exists(boldPath) ? boldPath : regularFile;
        if (regularFile == null) { log.Warning($"text: {regularPath} is missing, using Raylib's default font"); return; }
        var regularBytes = File.ReadAllBytes(regularFile);
        var boldBytes = File.ReadAllBytes(boldFile!);
        for (int i = 0; i < Sizes.Length; i++)
        {
            int size = Sizes[i];
            preparedRegular[i] = Task.Run(() => Prepare(regularBytes, size));
            preparedBold[i] = Task.Run(() => Prepare(boldBytes, size));
        }
    }

    private static Prepared Prepare(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* cps = Codepoints)
        {
            return new Prepared((nint)LoadFontData(data, file.Length, size, cps, Codepoints.Length, FontType.Default));
        }
    }

    private const int GlyphPadding = 4;

    public bool UsesDejaVu => regularFile != null;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Money, bullets, arrows, stars, hearts, ticks, the infinity of an endless booster.
        list.AddRange(new[] { 0x20AC, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665,
            0x2713, 0x2717, 0x266B, 0x221E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x00D7, 0x25B6, 0x25C0, 0x25CF, 0x2764 });
        return list.Distinct().ToArray();
    }

    /// <summary>The font atlas to draw a text of that pixel size with.</summary>
    public Font Get(float pixelSize, bool isBold)
    {
        if (regularFile == null) return GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        var set = isBold ? bold : regular;
        if (set[i] is { } loaded) return loaded;
        var prepared = (isBold ? preparedBold : preparedRegular)[i]!.Result;
        var font = GetFontDefault();
        var glyphs = (GlyphInfo*)prepared.Glyphs;
        if (glyphs != null)
        {
            Raylib_cs.Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, Sizes[i], GlyphPadding, 0);
            if (atlas.Data != null)
            {
                font = new Font
                {
                    BaseSize = Sizes[i],
                    GlyphCount = Codepoints.Length,
                    GlyphPadding = GlyphPadding,
                    Glyphs = glyphs,
                    Recs = recs,
                    Texture = LoadTextureFromImage(atlas),
                };
                UnloadImage(atlas);
                // Drawing needs only the atlas and the metrics.
                for (int g = 0; g < Codepoints.Length; g++) ReleaseImage(ref glyphs[g].Image);
            }
            else UnloadFontData(glyphs, Codepoints.Length);
        }
        if (font.Texture.Id != GetFontDefault().Texture.Id)
        {
            // Drawn from the next atlas up, never more than about half again smaller: bilinear is enough.
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        set[i] = font;
        return font;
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

    private float Spacing(float pixelSize) => regularFile == null ? pixelSize / 10f : 0f;

    /// <summary>UTF-8 with a terminating zero, cached: the same texts are drawn every frame.</summary>
    private byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        if (utf8.Count > 2048) utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    private static void ReleaseImage(ref Raylib_cs.Image image)
    {
        UnloadImage(image);
        image = default;
    }

    public void Dispose()
    {
        // Glyphs prepared for sizes never drawn still hold native memory.
        foreach (var (prepared, loaded) in new[] { (preparedRegular, regular), (preparedBold, bold) })
            for (int i = 0; i < prepared.Length; i++)
            {
                var task = prepared[i];
                prepared[i] = null;
                if (task == null || loaded[i] != null) continue;
                var glyphs = (GlyphInfo*)task.Result.Glyphs;
                if (glyphs != null) UnloadFontData(glyphs, Codepoints.Length);
            }
        var fallback = GetFontDefault().Texture.Id;
        foreach (var set in new[] { regular, bold })
            for (int i = 0; i < set.Length; i++)
            {
                if (set[i] is { } f && f.Texture.Id != fallback) UnloadFont(f);
                set[i] = null;
            }
    }
}
