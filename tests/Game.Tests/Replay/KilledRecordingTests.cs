/*
 * Runs the game as a separate process, ends it from outside while it records, and checks what the
 * recording still holds. A child process is needed because the signal would otherwise hit the test
 * run itself. WaitForFrames first makes sure enough frames have reached the file, then SIGKILL or
 * SIGTERM follows, and the file is read once the process is gone.
 */
using System.Diagnostics;

namespace SnackStack.Game.Tests;

/// <summary>A recording survives its game being killed outright: it replays up to its last whole frame.</summary>
public class KilledRecordingTests
{
    [Fact]
    public void A_recording_cut_off_by_kill_9_replays_up_to_its_last_whole_frame()
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        // 86400 game seconds is a whole day of play, so the session should not finish by itself
        // before the signal comes.
        var game = Process.Start(RepoPaths.GameProcess("--headless", "--bot", "--seed", "21", "--game-seconds", "86400",
            "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec))!;
        try
        {
            Assert.True(WaitForFrames(rec, game, 1200), "the game wrote no frames to its recording");
        }
        finally
        {
            game.Kill(); // SIGKILL: nothing of the game runs after it
            game.WaitForExit();
        }

        var cut = RecordingFiles.Read(rec);
        // EndedBy stays null when the game had no chance to write how it ended, which tells a cut
        // recording from one that was closed.
        Assert.Null(cut.EndedBy);
        // The kill lands at an arbitrary moment, so the count is taken from the file and handed to
        // the fresh run below as its length.
        int frames = cut.Frames.Count;
        Assert.True(frames >= 1200, $"{frames} frames");

        string replayed = Path.Combine(dir, "replayed.json"), fresh = Path.Combine(dir, "fresh.json");
        var (code, _, err) = ReplayTests.Launch("--headless", "--replay", rec, "--content", RepoPaths.Content,
            "--data-dir", Path.Combine(dir, "replay"), "--dump-state", replayed);
        Assert.True(code == 0, err);
        Assert.Contains($"replayed {frames} of {frames} frames; the recording was cut off there", err);
        // The same session played afresh for exactly those frames ends in the state the replay ends in.
        (code, _, err) = ReplayTests.Launch("--headless", "--bot", "--seed", "21", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "again"), "--dump-state", fresh);
        Assert.True(code == 0, err);
        Assert.Null(SnapshotDiff.FirstDifference(fresh, replayed));
    }

    [Fact]
    public void A_recording_stopped_by_a_signal_is_closed_cleanly_and_says_so()
    {
        var dir = RepoPaths.NewDataDir();
        string rec = Path.Combine(dir, "session.rec");
        var game = Process.Start(RepoPaths.GameProcess("--headless", "--bot", "--seed", "22", "--game-seconds", "86400",
            "--content", RepoPaths.Content, "--data-dir", Path.Combine(dir, "play"), "--record", rec))!;
        try
        {
            Assert.True(WaitForFrames(rec, game, 600), "the game wrote no frames to its recording");
            // Process.Kill sends SIGKILL on Unix, which leaves no chance to close the file, so
            // SIGTERM goes out through the kill command.
            using var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
            Assert.True(game.WaitForExit(60_000), "the game did not stop on SIGTERM");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        Assert.Equal(0, game.ExitCode);
        var recording = RecordingFiles.Read(rec);
        Assert.Equal("signal", recording.EndedBy);
        Assert.True(recording.Frames.Count >= 600);
    }

    // Waits on the file's changes (never on a clock) until it holds that many frames, or the game is gone.
    private static bool WaitForFrames(string path, Process game, int frames)
    {
        var folder = Path.GetDirectoryName(path)!;
        using var watcher = new FileSystemWatcher(folder, Path.GetFileName(path)) { NotifyFilter = NotifyFilters.Size | NotifyFilters.LastWrite | NotifyFilters.FileName };
        // Up to 600 rounds of at most 200 ms each bound the waiting to about two minutes. A change
        // missed between the read and the wait costs one timeout, since the file is read again
        // either way. A read that gives null just lets the loop go on.
        for (int tries = 0; tries < 600 && !game.HasExited; tries++)
        {
            if (File.Exists(path) && Platform.RecordingReader.Read(path, out _) is { } r && r.Frames.Count >= frames) return true;
            watcher.WaitForChanged(WatcherChangeTypes.Changed | WatcherChangeTypes.Created, 200);
        }
        return false;
    }
}
