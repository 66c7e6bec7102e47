namespace SnackStack.Platform.Raylib;

public sealed partial class RaylibFrontend
{
    private Task<World?>? warmWorld;

    /// <summary>
    /// Draws the world <paramref name="rehearsal"/> answers once, under the opaque cover, as soon as it is there:
    /// the first draw of a level pays once for the drawing code's first run and for the shader variants the
    /// software rasteriser compiles, and this pays it before the first level change instead of inside it.
    /// The world must be one no other thread touches any more.
    /// </summary>
    public void WarmWith(Task<World?> rehearsal) => warmWorld = rehearsal;

    private void DrawWarm(World warm, System.Numerics.Vector2 size)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        worldRenderer.Draw(warm, size);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        log.Info($"window: {warm.Scenes.ActiveScene?.Name} drawn once under the cover ({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.#} ms)");
    }

    /// <summary>The rehearsed world to draw this frame in place of the covered one, once; none otherwise.</summary>
    private World? TakeWarmWorld(World drawn)
    {
        if (warmWorld is not { IsCompleted: true } task || !drawn.Ui().IsScreenCovered()) return null;
        warmWorld = null;
        return task.IsCompletedSuccessfully ? task.Result : null;
    }
}
