using SnackStack.Platform;
using SnackStack.Platform.Raylib;

namespace SnackStack;

/// <summary>
/// The art and sound files of the content folder, read the way the window reads them but without drawing or
/// playing anything, so that a run without a window refuses a broken or missing one just as the window does.
/// </summary>
public static class ContentFiles
{
    /// <summary>Reads every sound definition and tells the loader their names; the first bad file answers.</summary>
    public static ContentError? LoadSoundClips(ContentLibrary library)
    {
        var definitions = RaylibSoundPlayer.LoadDefinitions(Path.Combine(library.Root, "audio"), out var error);
        if (definitions == null) return error;
        library.SoundClips = definitions.Select(d => d.Name).ToHashSet(StringComparer.Ordinal);
        return null;
    }

    /// <summary>Reads every picture on a worker, while the rest of the game starts; the first bad file answers.</summary>
    public static Task<ContentError?> CheckArt(string contentDir) =>
        Task.Run(() => ArtLibrary.Check(Path.Combine(contentDir, "art")));
}
