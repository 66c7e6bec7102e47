using System.Diagnostics;
using System.Numerics;

namespace SnackStack.Platform.Raylib;

public sealed partial class RaylibFrontend
{
    /// <summary>Frames the rehearsed world's shapes come in over, a share more each frame; its pictures come in the frame after.</summary>
    private const int WarmShapeFrames = 8;

    /// <summary>The frame the rehearsal starts after: the first frames are the window's start-up, and it keeps out of their way.</summary>
    private const long RehearsalFrame = 10;

    private Func<Task<World?>>? rehearse;
    private Task<World?>? warmWorld;
    private WarmDraw? warming;
    private bool collectWarmWorld;

    /// <summary>The rehearsed world being drawn under the cover, and how far it has come in.</summary>
    private sealed class WarmDraw(World world, ShapeRenderer[] shapes, SpriteRenderer[] sprites)
    {
        public World World { get; } = world;
        public ShapeRenderer[] Shapes { get; } = shapes;
        public SpriteRenderer[] Sprites { get; } = sprites;
        public int Frame;
        public double TotalMs, LongestMs;
    }

    /// <summary>
    /// Starts <paramref name="rehearsal"/> once the window's first frames are up, and draws the world it answers
    /// under the opaque cover as soon as it is there: the first draw of a level pays once for the drawing code's
    /// first run and for the shader variants the software rasteriser compiles, and this pays it before the first
    /// level change instead of inside it. Its shapes come in over a few frames and its pictures after them, so
    /// that no frame takes it all. The world must be one no other thread touches any more; it is changed (its
    /// renderers switched off and on again) and then let go.
    /// </summary>
    public void WarmWith(Func<Task<World?>> rehearsal) => rehearse = rehearsal;

    /// <summary>A rehearsal is under way, being drawn, or to be collected.</summary>
    public bool IsWarming => warmWorld != null || warming != null || collectWarmWorld;

    /// <summary>Starts the rehearsal once the window's first frames are up.</summary>
    private void StartRehearsalWhenDue()
    {
        if (rehearse == null || FramesDrawn < RehearsalFrame) return;
        warmWorld = rehearse();
        rehearse = null;
    }

    /// <summary>Draws the rehearsed world under the cover this frame, a part more than the frame before; false when there is none to draw.</summary>
    private bool DrawWarmWorld(World drawn, Vector2 size)
    {
        if (collectWarmWorld)
        {
            // The rehearsal is garbage now, and would otherwise sit in the oldest generation under every level
            // after it. The heap holds little else yet, so a full collection is short here.
            collectWarmWorld = false;
            long collectStart = Stopwatch.GetTimestamp();
            GC.Collect();
            log.Info($"window: the rehearsal collected ({Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds:0.#} ms)");
        }
        if (!drawn.Ui().IsScreenCovered())
        {
            // Only the cover hides it: once the cover is gone the rest is let go undrawn.
            warming = null;
            return false;
        }
        if (warming == null)
        {
            if (warmWorld is not { IsCompleted: true } task) return false;
            warmWorld = null;
            if (task.IsFaulted) log.Warning($"window: the rehearsal failed ({task.Exception?.GetBaseException().Message})");
            if (!task.IsCompletedSuccessfully || task.Result is not { } world) return false;
            warming = BeginWarmDraw(world);
        }
        var w = warming;
        long start = Stopwatch.GetTimestamp();
        int shown = Math.Min(w.Frame + 1, WarmShapeFrames) * w.Shapes.Length / WarmShapeFrames;
        int before = Math.Min(w.Frame, WarmShapeFrames) * w.Shapes.Length / WarmShapeFrames;
        for (int i = before; i < shown; i++) w.Shapes[i].Enabled = true;
        if (w.Frame == WarmShapeFrames)
            foreach (var s in w.Sprites) s.Enabled = true;
        worldRenderer.Draw(w.World, size);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        w.TotalMs += ms;
        w.LongestMs = Math.Max(w.LongestMs, ms);
        if (w.Frame++ < WarmShapeFrames) return true;
        // Drawing the frame's own world as well, twice, lets go of everything the rehearsed one left in the
        // renderer (shapes leave their slots in one draw, and the renderer forgets them in the next).
        worldRenderer.Draw(drawn, size);
        worldRenderer.Draw(drawn, size);
        warming = null;
        collectWarmWorld = true;
        log.Info($"window: {w.World.Scenes.ActiveScene?.Name} drawn under the cover over {w.Frame} frames ({w.TotalMs:0.#} ms, {w.LongestMs:0.#} ms at most in one)");
        return true;
    }

    private static WarmDraw BeginWarmDraw(World world)
    {
        var registry = world.Render();
        var shapes = new ShapeRenderer[registry.Shapes.Count];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = registry.Shapes[i];
        var sprites = new SpriteRenderer[registry.Sprites.Count];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = registry.Sprites[i];
        foreach (var s in shapes) s.Enabled = false;
        foreach (var s in sprites) s.Enabled = false;
        return new WarmDraw(world, shapes, sprites);
    }
}
