using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The SVG art of content/art, as textures. The pixels come from the pack baked at the build when it was made
/// from exactly these files (<see cref="ArtPack"/>), else from the SVGs themselves (<see cref="LiveArt"/>).
/// Each picture is drawn at the size it is shown (rounded up to a few steps, so that a pulsing icon does not
/// make a texture every frame) and kept as a texture while it is drawn (see <see cref="Sweep"/>).
/// </summary>
public sealed unsafe partial class ArtLibrary : IDisposable
{
    internal static readonly int[] Steps = { 16, 24, 32, 48, 64, 96, 128, 192, 256, 384, 512, 768, 1024 };
    private readonly IArtSource source;
    private readonly Dictionary<TextureKey, Raster> textures = new();
    private readonly List<TextureKey> unused = new();
    private long frame;
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly ILog log;

    private readonly record struct TextureKey(string Sprite, int Step, bool Grey, bool Tiled);

    private sealed class Raster(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public long LastDrawn;
    }

    private ArtLibrary(IArtSource source, ILog log)
    {
        this.source = source;
        this.log = log;
    }

    /// <summary>Told of each picture made into a texture, for the frame table.</summary>
    public Action<string>? Made { get; set; }

    public IEnumerable<string> SpritePaths => source.Sprites;
    public int TextureCount => textures.Count;

    /// <summary>Whether the pictures come from the baked pack rather than from their SVG files.</summary>
    public bool FromPack => source is PackedArt;

    /// <summary>
    /// The art of the folder (none when it is missing): from <paramref name="packFile"/> when that was baked from
    /// exactly these files, else each SVG is checked and their drawings parsed on a worker; a bad file answers
    /// none and its error.
    /// </summary>
    public static ArtLibrary? Load(string artDir, ILog log, out ContentError? error, string? packFile = null)
    {
        error = null;
        if (ArtPack.Open(packFile, artDir, log) is { } packed) return new ArtLibrary(packed, log);
        var live = LiveArt.Load(artDir, log, out error);
        return live == null ? null : new ArtLibrary(live, log);
    }

    /// <summary>Waits until every drawing is parsed; the files that would not parse (each also logged as an error).</summary>
    public IReadOnlyList<ContentError> WaitForPictures() => source.WaitForPictures();

    /// <summary>
    /// Reads every SVG under the folder as a document and checks it is a picture with a size, as <see cref="Load"/>
    /// needs, without making any drawing: what a run without a window checks, in a few milliseconds instead of
    /// the tenth of a second that starting the rasteriser takes. None when every file reads.
    /// </summary>
    public static ContentError? Check(string artDir)
    {
        foreach (var (sprite, file) in ArtPack.Files(artDir))
            if (SvgDocumentCheck.Problem(file) is { } problem)
                return new ContentError($"art/{sprite}.svg", "$", problem);
        return null;
    }

    /// <summary>Checks that SkiaSharp's native library loads (it must match the managed version exactly).</summary>
    public static bool SkiaWorks(out string? why) => SvgRasteriser.SkiaWorks(out why);

    public bool Contains(string sprite) => source.Contains(sprite);

    /// <summary>Width over height of the picture; 1 for an unknown sprite.</summary>
    public float Aspect(string sprite) => source.Aspect(sprite) ?? 1f;

    /// <summary>
    /// The picture as a texture at least <paramref name="pixels"/> on its longer side, in greys when
    /// <paramref name="grey"/> (a locked dish, an unaffordable button); none for an unknown sprite.
    /// A <paramref name="tiled"/> picture (a line's dash) repeats and keeps mipmaps, since it is drawn at
    /// any size; the others are drawn near the size they were rasterised at, where bilinear is enough.
    /// </summary>
    public Texture2D? Get(string sprite, float pixels, bool grey = false, bool tiled = false)
    {
        var key = KeyOf(sprite, pixels, grey, tiled);
        if (!textures.TryGetValue(key, out var raster))
        {
            long started = Stopwatch.GetTimestamp();
            if (source.Draw(sprite, key.Step) is not { } drawn)
            {
                if (reportedMissing.Add(sprite)) log.Warning($"art: no picture art/{sprite}.svg");
                return null;
            }
            textures[key] = raster = new Raster(Upload(drawn, grey, tiled));
            Made?.Invoke($"art {sprite}@{key.Step}{(grey ? " grey" : "")} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.##}ms");
        }
        raster.LastDrawn = frame;
        return raster.Texture;
    }

    /// <summary>Whether <see cref="Get"/> would answer at once, the picture already rasterised at that size.</summary>
    public bool IsReady(string sprite, float pixels, bool grey = false, bool tiled = false) =>
        textures.ContainsKey(KeyOf(sprite, pixels, grey, tiled));

    private static TextureKey KeyOf(string sprite, float pixels, bool grey, bool tiled)
    {
        int step = Steps[^1];
        foreach (var s in Steps) if (s >= pixels) { step = s; break; }
        return new TextureKey(sprite, step, grey, tiled);
    }

    /// <summary>Counts a drawn frame: what <see cref="Get"/> hands out from now on counts as drawn in it.</summary>
    public void CountFrame(long frameNumber) => frame = frameNumber;

    /// <summary>
    /// Counts a drawn frame and lets go of the textures not drawn in the last <paramref name="unusedFrames"/>
    /// frames (the cover's pictures once a level plays, a size a tween has passed through); a picture wanted
    /// again is rasterised again. True when any went.
    /// </summary>
    public bool Sweep(long frameNumber, long unusedFrames)
    {
        frame = frameNumber;
        unused.Clear();
        foreach (var (key, raster) in textures)
            if (frame - raster.LastDrawn >= unusedFrames) unused.Add(key);
        foreach (var key in unused)
        {
            UnloadTexture(textures[key].Texture);
            textures.Remove(key);
        }
        return unused.Count > 0;
    }

    /// <summary>The pixels as a texture; they are freed once uploaded.</summary>
    private static Texture2D Upload(NativePixels pixels, bool grey, bool tiled)
    {
        try
        {
            if (grey) Greyscale(pixels.Span);
            var image = new Raylib_cs.Image { Data = pixels.Data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(image);
            if (tiled)
            {
                GenTextureMipmaps(ref tex);
                SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
        finally
        {
            pixels.Free();
        }
    }

    /// <summary>The grey-out look: brightness only, lifted a little so a greyed icon still reads.</summary>
    private static void Greyscale(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float l = rgba[i] * 0.3f + rgba[i + 1] * 0.59f + rgba[i + 2] * 0.11f;
            byte v = (byte)Math.Min(255f, 70f + l * 0.7f);
            rgba[i] = v; rgba[i + 1] = v; rgba[i + 2] = v;
        }
    }

    public void Dispose()
    {
        foreach (var raster in textures.Values) UnloadTexture(raster.Texture);
        textures.Clear();
        source.Dispose();
    }
}
