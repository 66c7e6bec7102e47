using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Hands what is drawn so far to GL without waiting for it. Software GL (llvmpipe) only starts its raster
/// threads on a flush, so the shop's solid shapes, flushed as soon as they are down, are filled in while the
/// drawing thread is still laying out the shadows, sprites and interface; the frame's finish then waits for
/// less. Each flush has a cost of its own, so the frame has only this one.
/// </summary>
public static partial class GlFlush
{
    private static bool works = true;

    public static void Now()
    {
        if (!works) return;
        Rlgl.DrawRenderBatchActive();
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { works = false; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();
}
