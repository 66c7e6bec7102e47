using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SnackStack.Platform;

/// <summary>
/// Reads the save file when it is a plain file of a sane size. Anything else in its place (a folder, a FIFO,
/// a socket, a device, a file of many megabytes) is damage to move aside, never something to wait for or
/// to read into memory whole.
/// </summary>
internal static class SaveFileReader
{
    /// <summary>The bytes of the file, or none with the reason it cannot be a save; throws only for I/O faults.</summary>
    public static byte[]? Read(string path, int maxBytes, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        using var stream = OpenWithoutWaiting(path, out problem);
        if (stream == null) return null;
        if (!stream.CanSeek)
        {
            problem = "it is not a regular file";
            return null;
        }
        var bytes = new byte[Math.Min(stream.Length, (long)maxBytes + 1)];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        // A device keeps answering bytes and a file may grow while it is read: the limit holds either way.
        if (read > maxBytes || stream.Read(new byte[1], 0, 1) > 0)
        {
            problem = $"it is larger than {maxBytes / (1024 * 1024)} MB";
            return null;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    // Opening a FIFO to read waits for a writer, for ever if none comes; opened non-blocking it answers at once.
    private static FileStream? OpenWithoutWaiting(string path, out string? problem)
    {
        problem = null;
        if (!Libc.Available) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        int fd = Libc.Open(path, Libc.O_RDONLY | Libc.O_NONBLOCK | Libc.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Libc.ENXIO)
            {
                problem = "it is not a regular file";
                return null;
            }
            // The name is there (we were asked because it is) but leads nowhere: a link to a missing file, or a loop.
            if (errno is Libc.ENOENT or Libc.ELOOP)
            {
                problem = "it is a link that leads to no file";
                return null;
            }
            // Let .NET describe the fault (no access, gone, ...) the way every other file error reads.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }
}
