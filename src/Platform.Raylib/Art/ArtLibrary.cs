using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The SVG art of content/art. Every file is read and checked at load, so a broken one stops the start with
/// its name; the drawings are parsed on a worker from then on, without holding up the first frame, and a
/// picture wanted before the worker reached it is parsed there and then. Each picture is rasterised at the
/// size it is shown (rounded up to a few steps, so that a pulsing icon does not rasterise every frame) and
/// kept as a texture while it is drawn (see <see cref="Sweep"/>).
/// </summary>
public sealed unsafe partial class ArtLibrary : IDisposable
{
    private static readonly int[] Steps = { 16, 24, 32, 48, 64, 96, 128, 192, 256, 384, 512, 768, 1024 };
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SKPicture?> pictures = new(StringComparer.Ordinal);
    private readonly List<ContentError> parseProblems = new();
    // Held while a picture is parsed or looked up, until the worker has parsed them all.
    private readonly Lock parsing = new();
    private volatile bool allParsed;
    private Task parseAll = Task.CompletedTask;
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

    private ArtLibrary(ILog log) => this.log = log;

    public IEnumerable<string> SpritePaths => files.Keys;
    public int TextureCount => textures.Count;

    /// <summary>
    /// Checks every SVG under the folder (none when it is missing) and starts parsing their drawings on a
    /// worker; a bad file answers none and its error.
    /// </summary>
    public static ArtLibrary? Load(string artDir, ILog log, out ContentError? error)
    {
        error = null;
        var lib = new ArtLibrary(log);
        if (!Directory.Exists(artDir)) return lib;
        if (!SkiaWorks(out string? why))
        {
            error = new ContentError("art", "$", why!);
            return null;
        }
        if (Check(artDir) is { } bad)
        {
            error = bad;
            return null;
        }
        foreach (var file in Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            lib.files[Path.GetRelativePath(artDir, file).Replace('\\', '/')[..^4]] = file;
        lib.allParsed = lib.files.Count == 0;
        lib.parseAll = Task.Run(lib.ParseAll);
        return lib;
    }

    private void ParseAll()
    {
        foreach (var sprite in files.Keys)
            lock (parsing) ParsedPicture(sprite);
        allParsed = true;
    }

    /// <summary>Waits until every drawing is parsed; the files that would not parse (each also logged as an error).</summary>
    public IReadOnlyList<ContentError> WaitForPictures()
    {
        parseAll.Wait();
        return parseProblems;
    }

    /// <summary>The drawing of a sprite, parsed now if the worker has not reached it; none for an unknown or broken one.</summary>
    private SKPicture? PictureOf(string sprite)
    {
        if (allParsed) return pictures.GetValueOrDefault(sprite);
        lock (parsing) return ParsedPicture(sprite);
    }

    private SKPicture? ParsedPicture(string sprite)
    {
        if (pictures.TryGetValue(sprite, out var known)) return known;
        if (!files.TryGetValue(sprite, out var file)) return null;
        SKPicture? picture = null;
        if (!TryParse(file, out picture, out string? problem))
        {
            var error = new ContentError($"art/{sprite}.svg", "$", problem!);
            parseProblems.Add(error);
            log.Error($"art: {error}");
        }
        pictures[sprite] = picture;
        return picture;
    }

    /// <summary>
    /// Reads every SVG under the folder as a document and checks it is a picture with a size, as <see cref="Load"/>
    /// needs, without making any drawing: what a run without a window checks, in a few milliseconds instead of
    /// the tenth of a second that starting the rasteriser takes. None when every file reads.
    /// </summary>
    public static ContentError? Check(string artDir)
    {
        if (!Directory.Exists(artDir)) return null;
        foreach (var file in Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (SvgDocumentCheck.Problem(file) is { } problem)
                return new ContentError($"art/{Path.GetRelativePath(artDir, file).Replace('\\', '/')}", "$", problem);
        return null;
    }

    /// <summary>Checks that SkiaSharp's native library loads (it must match the managed version exactly).</summary>
    public static bool SkiaWorks(out string? why)
    {
        why = null;
        try
        {
            using var surface = SKSurface.Create(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Premul));
            if (surface != null) return true;
            why = "SkiaSharp could not make a drawing surface";
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $"SkiaSharp's native library does not load: {e.GetBaseException().Message}";
        }
        return false;
    }

    /// <summary>
    /// The file's drawing as a picture of its own: the parsed document behind it is let go, since only the
    /// drawing commands are needed to rasterise at any size.
    /// </summary>
    private static bool TryParse(string file, out SKPicture? picture, out string? problem)
    {
        picture = null;
        problem = null;
        try
        {
            using var svg = new SKSvg();
            var parsed = svg.Load(file);
            if (parsed == null || parsed.CullRect.Width <= 0 || parsed.CullRect.Height <= 0)
            {
                problem = "not a drawable SVG picture (no size or no content)";
                return false;
            }
            using var recorder = new SKPictureRecorder();
            recorder.BeginRecording(parsed.CullRect).DrawPicture(parsed);
            picture = recorder.EndRecording();
            return true;
        }
        catch (Exception e) when (e is System.Xml.XmlException or IOException or NullReferenceException or ArgumentException or InvalidOperationException or FormatException)
        {
            problem = $"not a valid SVG: {e.Message}";
            return false;
        }
    }

    public bool Contains(string sprite) => files.ContainsKey(sprite);

    /// <summary>Width over height of the picture; 1 for an unknown sprite.</summary>
    public float Aspect(string sprite)
    {
        if (PictureOf(sprite) is not { } picture) return 1f;
        var r = picture.CullRect;
        return r.Width / r.Height;
    }

    /// <summary>
    /// The picture as a texture at least <paramref name="pixels"/> on its longer side, in greys when
    /// <paramref name="grey"/> (a locked dish, an unaffordable button); none for an unknown sprite.
    /// A <paramref name="tiled"/> picture (a line's dash) repeats and keeps mipmaps, since it is drawn at
    /// any size; the others are drawn near the size they were rasterised at, where bilinear is enough.
    /// </summary>
    public Texture2D? Get(string sprite, float pixels, bool grey = false, bool tiled = false)
    {
        if (PictureOf(sprite) is not { } picture)
        {
            if (reportedMissing.Add(sprite)) log.Warning($"art: no picture art/{sprite}.svg");
            return null;
        }
        var key = KeyOf(sprite, pixels, grey, tiled);
        if (!textures.TryGetValue(key, out var raster))
            textures[key] = raster = new Raster(Rasterise(picture, key.Step, grey, tiled));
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

    /// <summary>Pictures of more pixels than this are drawn in bands side by side, each on a thread of its own.</summary>
    private const int BandedFrom = 512 * 384;

    private static Texture2D Rasterise(SKPicture picture, int longSide, bool grey, bool tiled)
    {
        var rect = picture.CullRect;
        float scale = longSide / MathF.Max(rect.Width, rect.Height);
        int w = Math.Max(1, (int)MathF.Round(rect.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(rect.Height * scale));
        // Raylib blends straight alpha, so the pixels are read back unpremultiplied. The copy lives only until
        // the upload, outside the managed heap, so big pictures leave no garbage behind.
        int bytes = w * h * 4;
        var pixels = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            int bands = w * h >= BandedFrom ? Math.Clamp(Environment.ProcessorCount / 2, 1, 4) : 1;
            if (bands == 1) DrawBand(picture, scale, w, 0, h, pixels);
            else
            {
                // A full-screen picture (the loading cover's) would take the first frame 20 ms on one thread.
                nint at = (nint)pixels;
                Parallel.For(0, bands, b =>
                {
                    int top = h * b / bands, rows = h * (b + 1) / bands - top;
                    DrawBand(picture, scale, w, top, rows, (byte*)at + (long)top * w * 4);
                });
            }
            if (grey) Greyscale(new Span<byte>(pixels, bytes));
            var image = new Raylib_cs.Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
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
            NativeMemory.Free(pixels);
        }
    }

    /// <summary>Rows <paramref name="top"/> to top + rows of the picture at that scale, unpremultiplied, into <paramref name="into"/>.</summary>
    private static void DrawBand(SKPicture picture, float scale, int width, int top, int rows, byte* into)
    {
        var rect = picture.CullRect;
        var premul = new SKImageInfo(width, rows, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(premul);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate(0, -top);
        canvas.Scale(scale);
        canvas.Translate(-rect.Left, -rect.Top);
        canvas.DrawPicture(picture);
        surface.ReadPixels(premul.WithAlphaType(SKAlphaType.Unpremul), (nint)into, width * 4, 0, 0);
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
        parseAll.Wait();
        foreach (var picture in pictures.Values) picture?.Dispose();
        pictures.Clear();
    }
}
