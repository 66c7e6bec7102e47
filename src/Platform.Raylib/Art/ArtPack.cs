using System.Text;
using Microsoft.Win32.SafeHandles;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The art rasterised ahead of time, at the build: every picture of an art folder at every size the library
/// draws it at, and the window icon, packed in one file beside the game (tools/ArtBake writes it). A window
/// whose art folder is exactly the one the pack was made from reads its pictures from the pack, without
/// starting SkiaSharp and its SVG reader at all (about 30 MB of memory and a tenth of a second of start-up);
/// any other folder (changed files, <c>--content-dir</c>) is drawn from its SVGs as before.
/// </summary>
/// <remarks>
/// The file: "SNACKART", a version, the pictures (name, a hash of the SVG file, its drawing's width and height,
/// then each raster's kind, size, pixel width and height, and where its bytes are), then the rasters, each a
/// <see cref="Qoi"/> picture.
/// </remarks>
internal static class ArtPack
{
    private static ReadOnlySpan<byte> Magic => "SNACKART"u8;
    private const int Version = 1;

    /// <summary>The squares rasterised besides the library's sizes: the window's icon.</summary>
    internal static readonly (string Sprite, int Size)[] Squares = [(RaylibFrontend.IconSprite, RaylibFrontend.IconSize)];

    internal enum RasterKind : byte { Step, Square }

    internal readonly record struct Raster(RasterKind Kind, int Size, int Width, int Height, long Offset, int Length);

    internal sealed record Picture(string Sprite, ulong Hash, float Width, float Height, Raster[] Rasters);

    /// <summary>The SVG files of an art folder by sprite name ("icons/coin"), in name order.</summary>
    public static SortedDictionary<string, string> Files(string artDir)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(artDir)) return files;
        foreach (var file in Directory.EnumerateFiles(artDir, "*.svg", SearchOption.AllDirectories))
            files[Path.GetRelativePath(artDir, file).Replace('\\', '/')[..^4]] = file;
        return files;
    }

    /// <summary>FNV-1a over the file's bytes: enough to tell a changed drawing from the one that was baked.</summary>
    public static ulong HashOf(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    internal static long IndexBytes(List<Picture> pictures)
    {
        using var counter = new MemoryStream();
        using var writer = new BinaryWriter(counter, Encoding.UTF8);
        WriteIndex(writer, pictures);
        writer.Flush();
        return counter.Length;
    }

    internal static void WriteIndex(BinaryWriter writer, List<Picture> pictures)
    {
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(pictures.Count);
        foreach (var p in pictures)
        {
            writer.Write(p.Sprite);
            writer.Write(p.Hash);
            writer.Write(p.Width);
            writer.Write(p.Height);
            writer.Write(p.Rasters.Length);
            foreach (var r in p.Rasters)
            {
                writer.Write((byte)r.Kind);
                writer.Write(r.Size);
                writer.Write(r.Width);
                writer.Write(r.Height);
                writer.Write(r.Offset);
                writer.Write(r.Length);
            }
        }
    }

    /// <summary>
    /// The pack's pictures when it was made from exactly these files (the same names, each file unchanged) and
    /// holds every size the library draws; none otherwise, or when the pack is missing or unreadable.
    /// </summary>
    public static PackedArt? Open(string? packFile, string artDir, ILog log)
    {
        if (packFile == null || !File.Exists(packFile)) return null;
        SafeFileHandle? handle = null;
        try
        {
            var pictures = ReadIndex(packFile);
            if (pictures != null && Matches(pictures, Files(artDir)))
            {
                handle = File.OpenHandle(packFile);
                var art = new PackedArt(handle, packFile, pictures, log);
                handle = null;
                return art;
            }
            log.Info($"art: {packFile} was made from other pictures than {artDir}; they are drawn from their files");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            log.Warning($"art: {packFile} could not be read ({e.Message}); the pictures are drawn from their files");
            return null;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    private static Dictionary<string, Picture>? ReadIndex(string packFile)
    {
        using var stream = new FileStream(packFile, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 16 * 1024);
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadInt32() != Version) return null;
        int count = reader.ReadInt32();
        if (count < 0) return null;
        long length = stream.Length;
        var pictures = new Dictionary<string, Picture>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string sprite = reader.ReadString();
            ulong hash = reader.ReadUInt64();
            float width = reader.ReadSingle(), height = reader.ReadSingle();
            int rasters = reader.ReadInt32();
            if (rasters < 0 || rasters > 64) return null;
            var list = new Raster[rasters];
            for (int r = 0; r < rasters; r++)
            {
                var raster = new Raster((RasterKind)reader.ReadByte(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt64(), reader.ReadInt32());
                if (raster.Width <= 0 || raster.Height <= 0 || raster.Offset < 0 || raster.Length <= 0 || raster.Offset + raster.Length > length) return null;
                list[r] = raster;
            }
            pictures[sprite] = new Picture(sprite, hash, width, height, list);
        }
        return pictures;
    }

    private static bool Matches(Dictionary<string, Picture> pictures, SortedDictionary<string, string> files)
    {
        if (pictures.Count != files.Count) return false;
        foreach (var (sprite, file) in files)
        {
            if (!pictures.TryGetValue(sprite, out var picture) || picture.Hash != HashOf(File.ReadAllBytes(file))) return false;
            foreach (int step in ArtLibrary.Steps)
                if (!picture.Rasters.Any(r => r.Kind == RasterKind.Step && r.Size == step)) return false;
            foreach (var (square, size) in Squares)
                if (square == sprite && !picture.Rasters.Any(r => r.Kind == RasterKind.Square && r.Size == size)) return false;
        }
        return true;
    }
}
