using SkiaSharp;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Art drawn from its SVG files with SkiaSharp. Every file is read and checked at load, so a broken one stops
/// the start with its name; the drawings are parsed on a worker from then on, without holding up the first
/// frame, and a picture wanted before the worker reached it is parsed there and then.
/// </summary>
internal sealed class LiveArt : IArtSource
{
    private readonly SortedDictionary<string, string> files;
    private readonly Dictionary<string, SKPicture?> pictures = new(StringComparer.Ordinal);
    private readonly List<ContentError> parseProblems = new();
    // Held while a picture is parsed or looked up, until the worker has parsed them all.
    private readonly Lock parsing = new();
    private readonly ILog log;
    private volatile bool allParsed;
    private readonly Task parseAll;

    private LiveArt(SortedDictionary<string, string> files, ILog log)
    {
        this.files = files;
        this.log = log;
        allParsed = files.Count == 0;
        parseAll = Task.Run(ParseAll);
    }

    /// <summary>Checks every SVG of the folder (none when it is missing) and starts parsing their drawings on a worker; a bad file answers none and its error.</summary>
    public static LiveArt? Load(string artDir, ILog log, out ContentError? error)
    {
        error = null;
        if (!Directory.Exists(artDir)) return new LiveArt(new SortedDictionary<string, string>(StringComparer.Ordinal), log);
        if (!SvgRasteriser.SkiaWorks(out string? why))
        {
            error = new ContentError("art", "$", why!);
            return null;
        }
        if (ArtLibrary.Check(artDir) is { } bad)
        {
            error = bad;
            return null;
        }
        return new LiveArt(ArtPack.Files(artDir), log);
    }

    public IEnumerable<string> Sprites => files.Keys;

    public bool Contains(string sprite) => files.ContainsKey(sprite);

    private void ParseAll()
    {
        foreach (var sprite in files.Keys)
            lock (parsing) ParsedPicture(sprite);
        allParsed = true;
    }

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
        if (!SvgRasteriser.TryParse(file, out var picture, out string? problem))
        {
            var error = new ContentError($"art/{sprite}.svg", "$", problem!);
            parseProblems.Add(error);
            log.Error($"art: {error}");
        }
        pictures[sprite] = picture;
        return picture;
    }

    public float? Aspect(string sprite)
    {
        if (PictureOf(sprite) is not { } picture) return null;
        var r = picture.CullRect;
        return r.Width / r.Height;
    }

    public NativePixels? Draw(string sprite, int longSide) =>
        PictureOf(sprite) is { } picture ? SvgRasteriser.Rasterise(picture, longSide) : null;

    public NativePixels? DrawSquare(string sprite, int size) =>
        PictureOf(sprite) is { } picture ? SvgRasteriser.RasteriseSquare(picture, size) : null;

    public void Dispose()
    {
        parseAll.Wait();
        foreach (var picture in pictures.Values) picture?.Dispose();
        pictures.Clear();
    }
}
