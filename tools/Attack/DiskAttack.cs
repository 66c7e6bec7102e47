/*
 * Checks what the game says, saves and exits with when its disk fills, turns read-only, or when it
 * is told to stop. Run mounts a 512 KB tmpfs and runs three cases on it, each in its own
 * subfolder, then two signal cases in ordinary temporary folders. Where the mount fails, the disk
 * cases are skipped and the signal cases still run. Each case method returns null for a pass or a
 * sentence naming the problem, and Shell runs the mount commands.
 */
using System.Diagnostics;
using System.Text.Json;

namespace SnackStack.Attack;

/// <summary>
/// A disk that fills during play (a small tmpfs, so it needs root), and the system asking the game to stop.
/// A full disk must be said on standard error, reported as "saved": false, and end in exit 5; a disk that
/// frees again must be said too and end in exit 0. A stop signal must end the game with its last save written.
/// </summary>
public static class DiskAttack
{
    public static Report Run(GameRun game)
    {
        var report = new Report("full disk and stop signals");
        string mount = Folders.Fresh("disk");
        bool mounted = Shell("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mount) == 0;
        if (!mounted) report.Skip("a disk that fills", "cannot mount a small tmpfs here (not root?)");
        else
        {
            try
            {
                report.Case("the disk fills during play", FillDuringPlay(game, mount, freeAgain: false));
                report.Case("the disk fills, then frees again", FillDuringPlay(game, mount, freeAgain: true));
                report.Case("a read-only data folder", ReadOnly(game, mount));
            }
            finally
            {
                // The disk must be unmounted first, since the folder cannot be deleted while it is
                // a mount point.
                Shell("umount", mount);
                Folders.Remove(mount);
            }
        }
        report.Case("SIGTERM during play", Stop(game, Folders.SIGTERM));
        report.Case("SIGINT during play", Stop(game, Folders.SIGINT));
        return report;
    }

    /// <summary>
    /// Waits for a first save, fills the disk, optionally frees it, then ends the game with SIGTERM
    /// and judges its exit code, its messages and its stats line together.
    /// </summary>
    private static string? FillDuringPlay(GameRun game, string mount, bool freeAgain)
    {
        string data = Path.Combine(mount, freeAgain ? "again" : "full"), filler = Path.Combine(mount, "filler");
        Directory.CreateDirectory(data);
        using var p = game.Start(["--headless", "--bot", "--game-seconds", "86400", "--stats", "--seed", "3", "--data-dir", data]);
        // Both streams are read from the start, so the game cannot block on a full pipe while this
        // method waits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Filling begins once a save exists, so that CheckAfterRun has one to look at; the wait
        // gives up after 10 seconds or when the game ends.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(data, SaveFile.Name)) && clock.Elapsed.TotalSeconds < 10 && !p.HasExited) Thread.Sleep(5);
        Fill(filler);
        // Gives the game half a second to attempt a save while no space is left.
        Thread.Sleep(500);
        if (freeAgain)
        {
            File.Delete(filler);
            Thread.Sleep(3000); // the game plays on; its next save, or its retry, finds room
        }
        Folders.Signal(p.Id, Folders.SIGTERM); // the player quits
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(true); return "hung"; }
        p.WaitForExit();
        // Makes room for the next case on the same disk. When the space was freed earlier the file
        // is already gone, and deleting it again does nothing.
        File.Delete(filler);
        string err = stderr.Result;
        bool savedFlag;
        // The stats are the last line of standard output; text that is not JSON, or has no
        // "saved", becomes a failed case.
        try { savedFlag = JsonDocument.Parse(stdout.Result.TrimEnd().Split('\n')[^1]).RootElement.GetProperty("saved").GetBoolean(); }
        catch (Exception e) when (e is JsonException or KeyNotFoundException) { return $"no stats line: {stdout.Result}"; }
        // Required in both variants: a disk that frees again must still have been reported as
        // full.
        if (!err.Contains("could not be saved")) return $"nothing said on standard error when the disk filled: {err.Trim()}";
        if (SaveFile.CheckAfterRun(data) is { } bad) return bad;
        if (freeAgain)
            return p.ExitCode == 0 && savedFlag && err.Contains("saved again") ? null : $"exit {p.ExitCode}, saved {savedFlag}: {err.Trim()}";
        return p.ExitCode == 5 && !savedFlag ? null : $"exit {p.ExitCode}, saved {savedFlag}, wanted exit 5 and saved false";
    }

    // A disk mounted read-only (as a failing disk often is remounted): the game cannot take the folder, says why, exits 5.
    private static string? ReadOnly(GameRun game, string mount)
    {
        string data = Path.Combine(mount, "readonly");
        Directory.CreateDirectory(data);
        const string save = """{"last_level":2,"money":5}""";
        File.WriteAllText(Path.Combine(data, SaveFile.Name), save);
        // The save has to be written before this, as nothing can be created on the disk
        // afterwards. The finally block makes it writable again.
        if (Shell("mount", "-o", "remount,ro", mount) != 0) return "could not remount the disk read-only";
        try
        {
            var run = game.Run(["--headless", "--frames", "60", "--data-dir", data], TimeSpan.FromSeconds(30));
            if (run.ExitCode != 5) return $"exit {run.ExitCode}, wanted 5: {run.Stderr.Trim()}";
            if (!run.Stderr.Contains(data)) return $"the message does not name the folder: {run.Stderr.Trim()}";
            return File.ReadAllText(Path.Combine(data, SaveFile.Name)) == save ? null : "the save changed";
        }
        finally { Shell("mount", "-o", "remount,rw", mount); }
    }

    /// <summary>
    /// Writes 4096-byte blocks until the disk refuses one; 512 KB holds at most 128. The file stays
    /// behind and keeps the space taken until the caller deletes it.
    /// </summary>
    private static void Fill(string path)
    {
        var block = new byte[4096];
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, so each block reaches the
            // disk at once and the error comes from the write itself.
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            while (true) { f.Write(block); f.Flush(); }
        }
        catch (IOException) { } // full
    }

    /// <summary>
    /// Sends the signal to a game that is playing and has saved, then expects exit 0, a sound save,
    /// no temporary file and a log ending in "goodbye".
    /// </summary>
    private static string? Stop(GameRun game, int signal)
    {
        string data = Folders.Fresh("signal");
        try
        {
            using var p = game.Start(["--headless", "--bot", "--game-seconds", "86400", "--data-dir", data]);
            _ = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, SaveFile.Name)) && clock.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
            // Lets play go on past the first save, so the signal arrives in mid-game.
            Thread.Sleep(400);
            Folders.Signal(p.Id, signal);
            if (!p.WaitForExit(TimeSpan.FromSeconds(20))) { p.Kill(true); return "did not stop"; }
            p.WaitForExit();
            if (p.ExitCode != 0) return $"exit {p.ExitCode}: {stderr.Result.Trim()}";
            if (SaveFile.CheckAfterRun(data) is { } bad) return bad;
            if (File.Exists(Path.Combine(data, "prefs.json.tmp"))) return "a temporary save was left behind";
            string log = File.ReadAllText(Path.Combine(data, "game.log"));
            return log.TrimEnd().EndsWith("goodbye", StringComparison.Ordinal) ? null : "the game did not end as a quit does (no goodbye in game.log)";
        }
        finally { Folders.Remove(data); }
    }

    /// <summary>
    /// Returns the command's exit code, or -1 when it cannot be started, so a system without mount
    /// leads to a skip and not an exception.
    /// </summary>
    private static int Shell(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
