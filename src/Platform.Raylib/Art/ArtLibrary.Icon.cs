using SkiaSharp;

namespace SnackStack.Platform.Raylib;

public sealed unsafe partial class ArtLibrary
{
    /// <summary>
    /// A picture drawn into a square of <paramref name="size"/> pixels, centred and kept in proportion, as
    /// straight-alpha RGBA bytes (the window icon); none for an unknown sprite.
    /// </summary>
    public byte[]? RasteriseSquare(string sprite, int size)
    {
        if (PictureOf(sprite) is not { } picture) return null;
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
        var pixels = new byte[size * size * 4];
        fixed (byte* p = pixels)
            surface.ReadPixels(info.WithAlphaType(SKAlphaType.Unpremul), (nint)p, size * 4, 0, 0);
        return pixels;
    }
}
