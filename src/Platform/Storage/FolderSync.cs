namespace SnackStack.Platform;

/// <summary>
/// Syncs a folder's own entries to disk. A rename lives in the folder, not in the file: until the folder
/// is synced, a power cut can bring back the old name.
/// </summary>
internal static class FolderSync
{
    /// <summary>False when the folder could not be synced (some file systems cannot; the rename itself stands).</summary>
    public static bool Sync(string folder)
    {
        if (!Libc.Available) return true;
        int fd = Libc.Open(folder, Libc.O_RDONLY | Libc.O_CLOEXEC);
        if (fd < 0) return false;
        bool ok = Libc.Fsync(fd) == 0;
        Libc.Close(fd);
        return ok;
    }
}
