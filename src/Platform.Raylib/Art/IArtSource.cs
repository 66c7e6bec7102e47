namespace SnackStack.Platform.Raylib;

/// <summary>Where the art library's pixels come from: the SVG files themselves (<see cref="LiveArt"/>) or the baked pack (<see cref="PackedArt"/>).</summary>
internal interface IArtSource : IDisposable
{
    /// <summary>Every sprite of the art folder, broken ones too.</summary>
    IEnumerable<string> Sprites { get; }

    bool Contains(string sprite);

    /// <summary>Width over height of the sprite's drawing; none for an unknown or broken one.</summary>
    float? Aspect(string sprite);

    /// <summary>The sprite at <paramref name="longSide"/> pixels on its longer side (one of <see cref="ArtLibrary.Steps"/>); none for an unknown or broken one.</summary>
    NativePixels? Draw(string sprite, int longSide);

    /// <summary>The sprite centred in a square of <paramref name="size"/> pixels (the window icon); none for an unknown or broken one.</summary>
    NativePixels? DrawSquare(string sprite, int size);

    /// <summary>Waits until every drawing is read; the files that would not read.</summary>
    IReadOnlyList<ContentError> WaitForPictures();
}
