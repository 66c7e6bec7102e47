using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace SnackStack.Platform.Raylib;

/// <summary>
/// Opens the sound device without letting the sound libraries talk on the terminal: on a machine without
/// sound, ALSA prints a few dozen lines of its own to standard error and Raylib a warning to standard
/// output. The game says it once, in its log, instead.
/// </summary>
internal static partial class QuietAudioStart
{
    private const int StdOut = 1, StdErr = 2;
    private const int WriteOnly = 1;

    public static bool OpenDevice()
    {
        Console.Out.Flush();
        Console.Error.Flush();
        SetTraceLogLevel(TraceLogLevel.None);
        int savedOut = -1, savedErr = -1, devNull = -1;
        try
        {
            devNull = open("/dev/null", WriteOnly);
            if (devNull >= 0)
            {
                savedOut = dup(StdOut);
                savedErr = dup(StdErr);
                dup2(devNull, StdOut);
                dup2(devNull, StdErr);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            devNull = -1; // no C library to redirect with: the device still opens, only not quietly
        }
        try
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        }
        finally
        {
            if (devNull >= 0)
            {
                if (savedOut >= 0) { dup2(savedOut, StdOut); close(savedOut); }
                if (savedErr >= 0) { dup2(savedErr, StdErr); close(savedErr); }
                close(devNull);
            }
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);
    [LibraryImport("libc")] private static partial int dup(int fd);
    [LibraryImport("libc")] private static partial int dup2(int from, int to);
    [LibraryImport("libc")] private static partial int close(int fd);
}
