/*
 * Creates, copies and deletes the temporary folders the attacks work in, and exposes two libc
 * calls with the signal numbers they need.
 */
using System.Runtime.InteropServices;

namespace SnackStack.Attack;

/// <summary>Fresh folders for each case, and the few system calls the attacks need.</summary>
public static class Folders
{
    public static string Fresh(string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"snackstack-attack-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Creates folders only as files need them, so empty ones are not copied. An existing target
    /// file makes it throw.
    /// </summary>
    public static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>
    /// Clean-up is best effort: a folder already gone or still in use must not hide the case's
    /// result.
    /// </summary>
    public static void Remove(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    public static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Returns 0 once the signal is sent, without waiting for the process to react.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Signal(int pid, int signal);

    public const int SIGINT = 2, SIGTERM = 15;
}
