using System.Runtime.InteropServices;

namespace SnackStack.Platform;

/// <summary>The few system calls the save needs that .NET does not offer: opening without waiting, syncing a folder.</summary>
internal static class Libc
{
    // The same numbers on every Linux the game runs on (x86-64 and ARM).
    public const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    public const int ENOENT = 2, ENXIO = 6, ELOOP = 40;

    public static bool Available => OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    public static extern int Close(int fd);
}
