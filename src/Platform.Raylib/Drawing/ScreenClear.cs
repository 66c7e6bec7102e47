using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Starts a frame on a blank screen: colour, depth and stencil cleared in one go. Raylib's own clear leaves the
/// stencil as it was, and software GL (llvmpipe) then rewrites the packed depth-stencil buffer pixel by pixel
/// around the stencil bits, at four or five milliseconds of its threads' time a frame; cleared whole, it is a
/// plain fill. Nothing in the game uses the stencil.
/// </summary>
public static partial class ScreenClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    private static bool direct = true;

    public static void To(Raylib_cs.Color color)
    {
        if (direct)
        {
            try
            {
                Rlgl.ClearColor(color.R, color.G, color.B, color.A);
                glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                direct = false;
            }
        }
        ClearBackground(color);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(uint mask);
}
