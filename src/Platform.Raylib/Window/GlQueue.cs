using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Keeps the rasteriser busy while the frame is still being built. Software GL (llvmpipe) only sorts the
/// frame's triangles into tiles while they are handed over and rasterises them when the frame is flushed;
/// <see cref="Flush"/> after the big opaque pass lets its threads fill those pixels while the shadows, sprites
/// and interface are still being handed over. Raylib's immediate-mode batch gets several vertex buffers taken
/// in turn: with its single default one, refilling it after such a flush would wait for the rasteriser.
/// </summary>
public sealed unsafe partial class GlQueue : IDisposable
{
    private const int BatchBuffers = 4;
    private const int BatchQuads = 8192;
    private static bool flushWorks = true;
    private RenderBatch* batch;

    /// <summary>Call with the window open; it becomes Raylib's active batch until disposed.</summary>
    public GlQueue()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Draws what Raylib has batched and starts GL on everything queued, without waiting for it.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!flushWorks) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { flushWorks = false; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    /// <summary>Gives Raylib its default batch back; before the window closes.</summary>
    public void Dispose()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
