namespace SnackStack.Platform.Raylib;

public sealed partial class ArtLibrary
{
    /// <summary>
    /// A picture drawn into a square of <paramref name="size"/> pixels, centred and kept in proportion, as
    /// straight-alpha RGBA bytes (the window icon); none for an unknown sprite.
    /// </summary>
    public byte[]? RasteriseSquare(string sprite, int size)
    {
        if (source.DrawSquare(sprite, size) is not { } drawn) return null;
        try
        {
            return drawn.Span.ToArray();
        }
        finally
        {
            drawn.Free();
        }
    }
}
