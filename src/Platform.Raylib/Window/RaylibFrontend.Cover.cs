using System.Diagnostics;

namespace SnackStack.Platform.Raylib;

/// <summary>What the window does while a scene that came up is still under its loading cover.</summary>
public sealed partial class RaylibFrontend
{
    private void OnSceneActivated(Scene scene)
    {
        framesWorldHidden = WorldHiddenFrames;
        worldDrawnUnderCover = false;
        collectUnderCover = true;
    }

    /// <summary>Whether the scene now up has been drawn once under the opaque cover: there is no need to again while it hides it.</summary>
    private bool worldDrawnUnderCover;

    private bool collectUnderCover;

    /// <summary>
    /// Once the level that came up has been drawn under the opaque cover, the young garbage its building left
    /// is collected there, on a frame that made no picture: otherwise the collection comes in the level's first
    /// seconds of play, a pause of five milliseconds or so (the build's last pieces being kept and moved),
    /// where under the cover the frame is only the cover. After it, play makes too little garbage for another
    /// collection for tens of seconds. The young generation only: a full collection there took twice as long.
    /// </summary>
    private void CollectUnderCover()
    {
        if (!collectUnderCover || !worldDrawnUnderCover || madeThisFrame) return;
        collectUnderCover = false;
        // A cover that lifted before a quiet frame came leaves the collection to the runtime; under the start
        // scene's cover the rehearsal's own full collection comes later (see DrawWarmWorld).
        if (!world.Ui().IsScreenCovered() || rehearse != null || IsWarming) return;
        long start = Stopwatch.GetTimestamp();
        GC.Collect(0);
        Note($"collected under the cover {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.##}ms");
    }
}
