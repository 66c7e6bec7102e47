using System.Diagnostics;
using System.Numerics;

namespace SnackStack.Platform.Raylib;

public sealed partial class RaylibFrontend
{
    /// <summary>
    /// Frames the rehearsed world comes in over after its first two: the first shows a few of its shapes and the
    /// second a few of its pictures, which pay the one-time costs of each; each later one adds a share of the rest.
    /// </summary>
    private const int WarmFrames = 8;

    /// <summary>Shapes the rehearsed world's first frame under the cover shows, and pictures its second adds.</summary>
    private const int WarmFirstFew = 8;

    /// <summary>The frame the rehearsal starts after: the first frames are the window's start-up, and it keeps out of their way.</summary>
    private const long RehearsalFrame = 10;

    private Func<Task<World?>>? rehearse;
    private Task<World?>? warmWorld;
    private WarmDraw? warming;
    private bool collectWarmWorld;

    /// <summary>The rehearsed world being drawn under the cover, and how far it has come in.</summary>
    private sealed class WarmDraw(World world, Renderer[] order, int fewShapes, int fewSprites)
    {
        public World World { get; } = world;
        /// <summary>Its renderers in the order they come in, the first few of each kind first.</summary>
        public Renderer[] Order { get; } = order;
        public int FewShapes { get; } = fewShapes;
        public int FirstFew { get; } = fewShapes + fewSprites;
        public int Shown, Frame;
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
        if (!IsWarming) return false;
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
            // Switching its renderers off takes a frame of its own (a few milliseconds on a full level).
            warming = BeginWarmDraw(world);
            return false;
        }
        var w = warming;
        long start = Stopwatch.GetTimestamp();
        int due = w.Frame == 0 ? w.FewShapes : w.FirstFew + (w.Frame - 1) * (w.Order.Length - w.FirstFew) / WarmFrames;
        for (; w.Shown < due; w.Shown++) w.Order[w.Shown].Enabled = true;
        worldRenderer.Draw(w.World, size);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        w.TotalMs += ms;
        w.LongestMs = Math.Max(w.LongestMs, ms);
        if (w.Frame++ <= WarmFrames) return true;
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
        var shapes = new List<Renderer>(registry.Shapes.Count);
        for (int i = 0; i < registry.Shapes.Count; i++) shapes.Add(registry.Shapes[i]);
        var sprites = new List<Renderer>(registry.Sprites.Count);
        for (int i = 0; i < registry.Sprites.Count; i++) sprites.Add(registry.Sprites[i]);
        int fewShapes = Math.Min(WarmFirstFew, shapes.Count), fewSprites = Math.Min(WarmFirstFew, sprites.Count);
        var order = shapes.Take(fewShapes).Concat(sprites.Take(fewSprites))
            .Concat(shapes.Skip(fewShapes)).Concat(sprites.Skip(fewSprites)).ToArray();
        foreach (var r in order) r.Enabled = false;
        return new WarmDraw(world, order, fewShapes, fewSprites);
    }
}
