using System.Text.Json;

namespace SnackStack.Platform.Tests;

/// <summary>The one writer of the save: the game hands it every change and goes on; the disk may be slow or fail.</summary>
public sealed class SaveWriterTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private readonly ManualResetEventSlim diskFree = new(false);
    private readonly ManualResetEventSlim writing = new(false);

    public void Dispose()
    {
        diskFree.Set();
        folder.Dispose();
    }

    private FilePreferences OpenWithSlowDisk(Action? whileWriting = null)
    {
        var prefs = FilePreferences.Open(folder.Path, log, writeInBackground: true).Preferences!;
        prefs.BeforeRename = () =>
        {
            writing.Set();
            // The disk holds the write until the test frees it (never longer than a safety net).
            Assert.True(diskFree.Wait(TimeSpan.FromSeconds(30)), "the disk was never freed");
            whileWriting?.Invoke();
        };
        return prefs;
    }

    private static Thread Started(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    private int MoneyOnDisk() => JsonDocument.Parse(File.ReadAllText(folder.File("prefs.json"))).RootElement.GetProperty("money").GetInt32();

    [Fact]
    public void A_quit_during_a_pending_write_leaves_the_newest_save_on_disk()
    {
        var prefs = OpenWithSlowDisk();
        prefs.SetInt("money", 1);
        prefs.Flush();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(30)));   // save 1 is in the disk's hands...
        for (int m = 2; m <= 50; m++)
        {
            prefs.SetInt("money", m);                          // ...while the game changes more
            prefs.Flush();
        }

        var quit = Started(prefs.Dispose);                     // the player quits with the writes still pending
        Assert.False(quit.Join(0));                            // quitting waits for the disk
        diskFree.Set();
        Assert.True(quit.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(50, MoneyOnDisk());
        Assert.Equal(["prefs.json", "prefs.lock"], folder.Names());
    }

    [Theory]
    [InlineData("slow")]
    [InlineData("failing")]
    public void A_write_in_progress_never_blocks_a_frame(string disk)
    {
        var prefs = OpenWithSlowDisk(disk == "failing" ? () => throw new IOException("No space left on device") : null);
        prefs.SetInt("money", 0);
        prefs.Flush();
        Assert.True(writing.Wait(TimeSpan.FromSeconds(30)));

        // A thousand frames' worth of changes while the disk holds the first write: each flush hands the
        // snapshot over and returns (were one to wait for the disk, this loop would never end).
        var frames = Started(() =>
        {
            for (int m = 1; m <= 1000; m++)
            {
                prefs.SetInt("money", m);
                prefs.Flush();
            }
        });
        Assert.True(frames.Join(TimeSpan.FromSeconds(30)), "a flush waited for the disk");
        Assert.False(diskFree.IsSet);

        diskFree.Set();
        prefs.WaitForWrites();
        if (disk == "failing")
        {
            Assert.True(prefs.FlushFailing);
            Assert.Contains("Could not write", Assert.Single(log.Lines));
            prefs.Abandon();
            return;
        }
        Assert.False(prefs.FlushFailing);
        prefs.Dispose();
        Assert.Equal(1000, MoneyOnDisk());
    }

    [Fact]
    public void The_player_is_told_once_when_saving_fails_and_once_when_it_works_again()
    {
        var said = new List<string>();
        var prefs = FilePreferences.Open(folder.Path, log, writeInBackground: true, say: said.Add).Preferences!;
        bool full = true;
        prefs.BeforeRename = () => { if (full) throw new IOException("No space left on device"); };
        for (int m = 1; m <= 5; m++)
        {
            prefs.SetInt("money", m);
            prefs.Flush();
            prefs.WaitForWrites();
        }
        Assert.Contains("No space left on device", Assert.Single(said));

        full = false;
        prefs.WaitForWrites(retryFailed: true); // room again, and no change since: the failed save goes by itself
        Assert.False(prefs.FlushFailing);
        Assert.Equal(5, MoneyOnDisk());
        prefs.SetInt("money", 6);
        prefs.Flush();
        prefs.Dispose();
        Assert.Equal(2, said.Count);
        Assert.Contains("saved again", said[1]);
        Assert.Equal(6, MoneyOnDisk());
    }
}
