namespace SnackStack.Platform;

/// <summary>
/// Writes snapshots of the save on a thread of its own, so that a frame never waits for the disk (a
/// synced write takes the better part of a millisecond, and the game saves on every item it hands over).
/// Each snapshot is a whole save: when a newer one comes while an older one still waits, only the newer
/// is written, which leaves the same file the two writes would. A snapshot whose write failed is written
/// again when the next one comes, every few seconds while none comes, and when the writer stops.
/// </summary>
internal sealed class SaveWriter
{
    /// <summary>How long a failed save waits for a newer one before it is tried again by itself.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(2);

    private readonly Func<byte[], bool> write;
    private readonly object gate = new();
    private readonly Thread thread;
    private byte[]? pending;
    private byte[]? failed;
    private bool writing;
    private bool stopping;

    /// <param name="write">Writes one snapshot to disk; false when it could not.</param>
    public SaveWriter(Func<byte[], bool> write)
    {
        this.write = write;
        thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        thread.Start();
    }

    public void Post(byte[] snapshot)
    {
        lock (gate)
        {
            pending = snapshot;
            failed = null;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Returns once every snapshot posted so far has been written or has failed.</summary>
    /// <param name="retryFailed">Try a failed snapshot once more first (the disk may have room again).</param>
    public void WaitUntilIdle(bool retryFailed = false)
    {
        lock (gate)
        {
            if (retryFailed && failed != null && pending == null)
            {
                pending = failed;
                failed = null;
                Monitor.PulseAll(gate);
            }
            while (pending != null || writing) Monitor.Wait(gate);
        }
    }

    /// <summary>Writes what waits (and once more what failed), then ends the thread.</summary>
    public void Stop() => End(writeRest: true);

    /// <summary>Ends the thread without writing what waits, as when the game dies.</summary>
    public void Abandon() => End(writeRest: false);

    private void End(bool writeRest)
    {
        lock (gate)
        {
            if (!writeRest) pending = null;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
        if (writeRest && failed != null) write(failed);
        failed = null;
    }

    private void Run()
    {
        while (true)
        {
            byte[] snapshot;
            lock (gate)
            {
                while (pending == null && !stopping)
                {
                    if (failed == null) Monitor.Wait(gate);
                    else if (!Monitor.Wait(gate, RetryAfter) && pending == null && failed != null)
                    {
                        pending = failed; // nothing newer came: the disk may take it now
                        failed = null;
                    }
                }
                if (pending == null) return;
                snapshot = pending;
                pending = null;
                writing = true;
            }
            bool ok = write(snapshot);
            lock (gate)
            {
                writing = false;
                if (!ok && pending == null) failed = snapshot;
                Monitor.PulseAll(gate);
            }
        }
    }
}
