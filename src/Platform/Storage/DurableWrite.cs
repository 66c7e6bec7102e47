namespace SnackStack.Platform;

/// <summary>
/// Replaces a small file so that a crash at any point leaves the old contents or the new ones: a temporary
/// file synced to disk, renamed over the old one, then the folder synced. The save and the window's
/// remembered placement are both written this way.
/// </summary>
internal static class DurableWrite
{
    /// <param name="beforeRename">Runs between the synced temporary file and the rename (a crash test stops there).</param>
    /// <exception cref="IOException">The disk refused; the old file stands.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file stands.</exception>
    public static void Replace(string folder, string path, string temp, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
        FolderSync.Sync(folder);
    }
}
