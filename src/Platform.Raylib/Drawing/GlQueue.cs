using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Hands GL's queued drawing over: <see cref="Flush"/> without waiting, <see cref="Finish"/> waiting until it
/// is drawn. Where libGL cannot be called directly, both do nothing and the swap does the work.
/// </summary>
public static partial class GlQueue
{
    private static bool works = true;

    /// <summary>
    /// Software GL (llvmpipe) only starts its raster threads on a flush, so the shop's solid shapes, flushed as
    /// soon as they are down, are filled in while the drawing thread is still laying out the shadows, sprites and
    /// interface; the frame's finish then waits for less. Each flush has a cost of its own, so the frame has only
    /// that one.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (!works) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { works = false; }
    }

    /// <summary>Software GL draws on swap; finishing before it puts that work in the frame's measured time.</summary>
    public static void Finish()
    {
        if (!works) return;
        try { glFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { works = false; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
