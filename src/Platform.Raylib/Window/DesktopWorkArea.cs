using System.Runtime.InteropServices;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// The part of the desktop not taken by panels and docks, as an X11 desktop announces it (_NET_WORKAREA).
/// None where the desktop says nothing (a bare X server, Wayland without X): the whole screen is usable then.
/// </summary>
internal static unsafe partial class DesktopWorkArea
{
    private const string X11 = "libX11.so.6";

    public static ScreenArea? Find()
    {
        try
        {
            return Read();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static ScreenArea? Read()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            nint root = XDefaultRootWindow(display);
            nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            const nint XA_CARDINAL = 6;
            int status = XGetWindowProperty(display, root, atom, 0, 4, 0, XA_CARDINAL,
                out _, out int format, out nuint items, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                // Format 32 comes as C longs, one per value: x, y, width, height of the first desktop.
                if (format != 32 || items < 4) return null;
                var values = (nint*)data;
                var area = new ScreenArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
                return area.Width > 0 && area.Height > 0 ? area : null;
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
