using System.Text.Json;
using System.Text.Json.Serialization;

namespace SnackStack.Platform.Raylib;

/// <summary>Where the window sits on the desktop: its position and client size in screen pixels, and full screen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The file in the data folder that remembers the window between runs (not part of the save).</summary>
    public const string FileName = "window.json";

    /// <summary>The share of the usable screen height a first window takes.</summary>
    public const float FirstWindowShare = 0.9f;

    /// <summary>Room kept for the window's title bar above its client area.</summary>
    public const int TitleBar = 32;

    private const int MinWidth = 240, MinHeight = 360;

    /// <summary>
    /// The first window on a screen whose usable area is <paramref name="usable"/>: about 90% of its height,
    /// the game's own aspect, centred. Never larger than the game's own size, nor smaller than the window may be.
    /// </summary>
    public static WindowPlacement FirstOn(ScreenArea usable, int gameWidth, int gameHeight)
    {
        float aspect = gameWidth / (float)gameHeight;
        int height = (int)MathF.Round((usable.Height - TitleBar) * FirstWindowShare);
        height = Math.Clamp(height, MinHeight, gameHeight);
        int width = (int)MathF.Round(height * aspect);
        if (width > usable.Width * FirstWindowShare)
        {
            width = Math.Max(MinWidth, (int)MathF.Round(usable.Width * FirstWindowShare));
            height = (int)MathF.Round(width / aspect);
        }
        int x = usable.X + (usable.Width - width) / 2;
        int y = usable.Y + TitleBar + (usable.Height - TitleBar - height) / 2;
        return new WindowPlacement(x, y, width, height, false);
    }

    /// <summary>
    /// Whether the window's client area lies whole on one of the screens, so the player can reach all of it.
    /// (The title bar above is the desktop's to keep on screen; a bare X server has none.)
    /// </summary>
    public bool FitsOn(IEnumerable<ScreenArea> screens)
    {
        if (Width < MinWidth || Height < MinHeight) return false;
        foreach (var s in screens)
            if (X >= s.X && Y >= s.Y && X + Width <= s.X + s.Width && Y + Height <= s.Y + s.Height) return true;
        return false;
    }

    /// <summary>The remembered placement, or none when there is no file or it cannot be read (said in the log).</summary>
    public static WindowPlacement? Load(string? dataDir, ILog log)
    {
        if (string.IsNullOrEmpty(dataDir)) return null;
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 4096) throw new JsonException("the file is too large");
            var file = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.PlacementFile);
            if (file == null) throw new JsonException("the file is empty");
            return new WindowPlacement(file.X, file.Y, file.Width, file.Height, file.FullScreen);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"window: {path} cannot be read ({e.Message}); the window opens at its first size");
            return null;
        }
    }

    /// <summary>
    /// Writes the placement beside the save as the save is written: a temporary file synced to disk and renamed
    /// over the old one, then the folder synced, so it is never torn nor lost to a crash.
    /// </summary>
    public bool Save(string? dataDir, ILog log)
    {
        if (string.IsNullOrEmpty(dataDir)) return false;
        string path = Path.Combine(dataDir, FileName);
        string temp = path + ".tmp";
        try
        {
            var file = new PlacementFile { X = X, Y = Y, Width = Width, Height = Height, FullScreen = FullScreen };
            DurableWrite.Replace(dataDir, path, temp, JsonSerializer.SerializeToUtf8Bytes(file, PlacementJson.Default.PlacementFile));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"window: could not remember the window in {path} ({e.Message})");
            return false;
        }
    }
}

/// <summary>A screen's usable rectangle in desktop pixels (without panels and docks where the desktop says where they are).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);

internal sealed class PlacementFile
{
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("fullScreen")] public bool FullScreen { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PlacementFile))]
internal sealed partial class PlacementJson : JsonSerializerContext;
