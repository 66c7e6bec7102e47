namespace SnackStack.Platform;

/// <summary>
/// A picture from content/art, named by its path without the extension ("icons/juice" is
/// art/icons/juice.svg). The backend rasterises it once; the model only carries the name.
/// </summary>
public sealed class Sprite : IEquatable<Sprite>
{
    public Sprite(string path, int pixelSize = 0)
    {
        Path = path;
        PixelSize = pixelSize;
    }

    public string Path { get; }

    /// <summary>Size in pixels the picture is rasterised at (its longer side); 0 lets the backend choose.</summary>
    public int PixelSize { get; }

    /// <summary>
    /// Checks a sprite name from scene data: a relative path of plain names, so that content can never
    /// point the loader outside the art folder. Answers the sprite, or the reason it was refused.
    /// </summary>
    public static (Sprite? sprite, string? error) Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return (null, "a sprite needs a path like \"icons/juice\"");
        if (text.StartsWith('/') || text.Contains('\\') || text.Contains(':'))
            return (null, $"sprite \"{text}\" must be a path inside the art folder, like \"icons/juice\"");
        foreach (var part in text.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return (null, $"sprite \"{text}\" must be a path inside the art folder, like \"icons/juice\"");
        return (new Sprite(text), null);
    }

    /// <summary>
    /// A scene-data reader for sprites that also refuses names whose SVG file is missing under
    /// <paramref name="contentRoot"/>/art. The loader registers it as the string form of <see cref="Sprite"/>.
    /// </summary>
    public static Func<string, (object? value, string? error)> Reader(string contentRoot) => text =>
    {
        var (sprite, error) = Parse(text);
        if (sprite == null) return (null, error);
        var file = System.IO.Path.Combine(contentRoot, "art", sprite.Path + ".svg");
        return File.Exists(file) ? (sprite, null) : (null, $"sprite \"{text}\" has no picture at art/{sprite.Path}.svg");
    };

    public bool Equals(Sprite? other) => other is not null && other.Path == Path && other.PixelSize == PixelSize;
    public override bool Equals(object? obj) => obj is Sprite s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(Path, PixelSize);
    public override string ToString() => Path;
}
