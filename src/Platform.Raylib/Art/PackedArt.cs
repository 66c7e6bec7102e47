/*
 * Serves pixels from one open pack file, guided by the index that ArtPack.Open has read and
 * matched against the art folder. Names and proportions come from that index alone, while Draw and
 * DrawSquare go through Read, which fetches one raster's bytes and has Qoi unpack them. Nothing is
 * cached here, so each call reads and decodes again.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SnackStack.Platform.Raylib;

/// <summary>Art read from the baked <see cref="ArtPack"/>: each picture's pixels are read from the file and unpacked when first drawn.</summary>
internal sealed unsafe class PackedArt : IArtSource
{
    /// <summary>
    /// Owned by this object once constructed: ArtPack.Open drops its own reference, and Dispose
    /// closes it.
    /// </summary>
    private readonly SafeFileHandle file;
    private readonly Dictionary<string, ArtPack.Picture> pictures;
    private readonly string path;
    private readonly ILog log;

    internal PackedArt(SafeFileHandle file, string path, Dictionary<string, ArtPack.Picture> pictures, ILog log)
    {
        this.file = file;
        this.path = path;
        this.pictures = pictures;
        this.log = log;
    }

    public IEnumerable<string> Sprites => pictures.Keys.Order(StringComparer.Ordinal);

    public bool Contains(string sprite) => pictures.ContainsKey(sprite);

    public float? Aspect(string sprite) => pictures.TryGetValue(sprite, out var p) ? p.Width / p.Height : null;

    public NativePixels? Draw(string sprite, int longSide) => Read(sprite, ArtPack.RasterKind.Step, longSide);

    public NativePixels? DrawSquare(string sprite, int size) => Read(sprite, ArtPack.RasterKind.Square, size);

    public IReadOnlyList<ContentError> WaitForPictures() => [];

    /// <summary>
    /// Only an exact kind and size matches; nothing is scaled. The caller must free the pixels it
    /// gets, and on the handled failures they are freed here.
    /// </summary>
    private NativePixels? Read(string sprite, ArtPack.RasterKind kind, int size)
    {
        if (!pictures.TryGetValue(sprite, out var picture)) return null;
        foreach (var raster in picture.Rasters)
        {
            if (raster.Kind != kind || raster.Size != size) continue;
            var packed = (byte*)NativeMemory.Alloc((nuint)raster.Length);
            var pixels = NativePixels.Alloc(raster.Width, raster.Height);
            try
            {
                var bytes = new Span<byte>(packed, raster.Length);
                // A short read or a refused decode leaves the try for the damage message below; an
                // IOException goes to the catch instead.
                if (RandomAccess.Read(file, bytes, raster.Offset) == raster.Length && Qoi.Decode(bytes, raster.Width, raster.Height, pixels.Data))
                    return pixels;
            }
            catch (IOException e)
            {
                log.Error($"art: {sprite} could not be read from {path}: {e.Message}");
                pixels.Free();
                return null;
            }
            finally
            {
                NativeMemory.Free(packed);
            }
            log.Error($"art: {sprite} at {size} px is damaged in {path}");
            pixels.Free();
            return null;
        }
        return null;
    }

    public void Dispose() => file.Dispose();
}
