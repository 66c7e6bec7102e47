using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// SVG files made into pixels with SkiaSharp: parsed into drawings, then rasterised at a size. The only
/// place that touches SkiaSharp, so that a window drawing baked art (<see cref="ArtPack"/>) never loads it.
/// </summary>
internal static unsafe class SvgRasteriser
{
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
    public static bool TryParse(string file, out SKPicture? picture, out string? problem)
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

    /// <summary>Pictures of more pixels than this are drawn in bands side by side, each on a thread of its own.</summary>
    private const int BandedFrom = 512 * 384;

    /// <summary>
    /// The picture at <paramref name="longSide"/> pixels on its longer side, unpremultiplied (Raylib blends
    /// straight alpha), in memory outside the managed heap that the caller frees, so big pictures leave no garbage.
    /// </summary>
    public static NativePixels Rasterise(SKPicture picture, int longSide)
    {
        var rect = picture.CullRect;
        float scale = longSide / MathF.Max(rect.Width, rect.Height);
        int w = Math.Max(1, (int)MathF.Round(rect.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(rect.Height * scale));
        var pixels = NativePixels.Alloc(w, h);
        int bands = w * h >= BandedFrom ? Math.Clamp(Environment.ProcessorCount / 2, 1, 4) : 1;
        if (bands == 1) DrawBand(picture, scale, w, 0, h, pixels.Data);
        else
        {
            // A full-screen picture (the loading cover's) would take the first frame 20 ms on one thread.
            nint at = (nint)pixels.Data;
            Parallel.For(0, bands, b =>
            {
                int top = h * b / bands, rows = h * (b + 1) / bands - top;
                DrawBand(picture, scale, w, top, rows, (byte*)at + (long)top * w * 4);
            });
        }
        return pixels;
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

    /// <summary>The picture drawn into a square of <paramref name="size"/> pixels, centred and kept in proportion (the window icon).</summary>
    public static NativePixels RasteriseSquare(SKPicture picture, int size)
    {
        var rect = picture.CullRect;
        float scale = size / MathF.Max(rect.Width, rect.Height);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Translate((size - rect.Width * scale) / 2, (size - rect.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.Translate(-rect.Left, -rect.Top);
        canvas.DrawPicture(picture);
        var pixels = NativePixels.Alloc(size, size);
        surface.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), (nint)pixels.Data, size * 4, 0, 0);
        return pixels;
    }
}

/// <summary>Straight-alpha RGBA pixels outside the managed heap, until <see cref="Free"/>.</summary>
internal readonly unsafe struct NativePixels(byte* data, int width, int height)
{
    public readonly byte* Data = data;
    public readonly int Width = width, Height = height;
    public int Bytes => Width * Height * 4;

    public static NativePixels Alloc(int width, int height) =>
        new((byte*)NativeMemory.Alloc((nuint)width * (nuint)height * 4), width, height);

    public Span<byte> Span => new(Data, Bytes);

    public void Free() => NativeMemory.Free(Data);
}
