using System.Runtime.InteropServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Whether a window can open at all. Raylib goes on after its window system fails to start and then crashes
/// in its first GL call, so on Linux the X display is opened (and closed) here first: without one the game
/// says so and exits instead of dying with a segmentation fault.
/// </summary>
internal static class DisplayProbe
{
    [DllImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>None when a window can open, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle != IntPtr.Zero)
            {
                XCloseDisplay(handle);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the window could not open: the X11 library (libX11.so.6) is missing; run with --headless";
        }
        return display.Length == 0
            ? "the window could not open: no display (DISPLAY is not set); run with --headless, or under xvfb-run"
            : $"the window could not open: the display {display} cannot be reached; run with --headless, or under xvfb-run";
    }
}
