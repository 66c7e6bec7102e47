using System.Text;

namespace SnackStack.Platform.Raylib;

/// <summary>Makes an <see cref="ArtPack"/> from an art folder's SVGs, with SkiaSharp: what the build runs (tools/ArtBake).</summary>
public static class ArtBaker
{
    /// <summary>
    /// Rasterises every picture of the folder into a pack at <paramref name="packFile"/>; with any picture that
    /// does not parse, writes none (and removes an older one), so that the window reads the SVGs and reports it.
    /// Answers the problems found.
    /// </summary>
    public static IReadOnlyList<ContentError> Bake(string artDir, string packFile)
    {
        var problems = new List<ContentError>();
        if (File.Exists(packFile)) File.Delete(packFile);
        if (!SvgRasteriser.SkiaWorks(out string? why))
        {
            problems.Add(new ContentError("art", "$", why!));
            return problems;
        }
        var pictures = new List<ArtPack.Picture>();
        var blobs = new List<byte[]>();
        foreach (var (sprite, file) in ArtPack.Files(artDir))
        {
            string? problem = SvgDocumentCheck.Problem(file);
            SkiaSharp.SKPicture? drawing = null;
            if (problem != null || !SvgRasteriser.TryParse(file, out drawing, out problem))
            {
                problems.Add(new ContentError($"art/{sprite}.svg", "$", problem!));
                continue;
            }
            using (drawing)
            {
                var rasters = new List<ArtPack.Raster>();
                void Add(ArtPack.RasterKind kind, int size, NativePixels pixels)
                {
                    try
                    {
                        var bytes = Qoi.Encode(pixels.Span, pixels.Width, pixels.Height);
                        rasters.Add(new ArtPack.Raster(kind, size, pixels.Width, pixels.Height, 0, bytes.Length));
                        blobs.Add(bytes);
                    }
                    finally
                    {
                        pixels.Free();
                    }
                }
                foreach (int step in ArtLibrary.Steps) Add(ArtPack.RasterKind.Step, step, SvgRasteriser.Rasterise(drawing!, step));
                foreach (var (square, size) in ArtPack.Squares)
                    if (square == sprite) Add(ArtPack.RasterKind.Square, size, SvgRasteriser.RasteriseSquare(drawing!, size));
                var rect = drawing!.CullRect;
                pictures.Add(new ArtPack.Picture(sprite, ArtPack.HashOf(File.ReadAllBytes(file)), rect.Width, rect.Height, rasters.ToArray()));
            }
        }
        if (problems.Count > 0) return problems;
        Write(packFile, pictures, blobs);
        return problems;
    }

    private static void Write(string packFile, List<ArtPack.Picture> pictures, List<byte[]> blobs)
    {
        // The index is written twice: once to learn its length, then with the rasters' places filled in.
        long offset = ArtPack.IndexBytes(pictures);
        int blob = 0;
        var placed = pictures.Select(p => p with
        {
            Rasters = p.Rasters.Select(r =>
            {
                var at = r with { Offset = offset };
                offset += blobs[blob++].Length;
                return at;
            }).ToArray(),
        }).ToList();
        string temp = packFile + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(packFile))!);
        using (var stream = File.Create(temp))
        {
            using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) ArtPack.WriteIndex(writer, placed);
            foreach (var bytes in blobs) stream.Write(bytes);
        }
        File.Move(temp, packFile, overwrite: true);
    }
}
