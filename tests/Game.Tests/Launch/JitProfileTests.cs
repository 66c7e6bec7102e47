/*
 * Starts the game as a separate process with its cache folder moved into a test folder, then looks
 * at the files left there. One test follows a good run that must replace its note and tidy up; the
 * other follows a refused run that must leave no trace.
 */
using System.Diagnostics;

namespace SnackStack.Game.Tests;

/// <summary>A run without a window leaves the runtime's note of what it compiled for the next run, in the cache folder.</summary>
public class JitProfileTests
{
    [Fact]
    public void A_headless_run_replaces_a_broken_note_with_its_own_and_drops_only_stale_leftovers()
    {
        var dir = RepoPaths.NewDataDir();
        string cache = Path.Combine(dir, "cache"), folder = Path.Combine(cache, "snackstack");
        Directory.CreateDirectory(folder);
        string note = Path.Combine(folder, "headless.jitprofile");
        File.WriteAllText(note, "not a note the runtime wrote");
        // What a run killed long ago left, and what a run still going beside this one is writing.
        string stale = Path.Combine(folder, "headless.jitprofile.1.tmp"), running = Path.Combine(folder, "headless.jitprofile.2.tmp");
        File.WriteAllText(stale, "");
        // Age is what separates the two leftovers: this one is two hours old and must go, while
        // the other, just written, must stay.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-2));
        File.WriteAllText(running, "");

        var start = RepoPaths.GameProcess("--headless", "--frames", "400", "--seed", "3", "--content", RepoPaths.Content,
            "--data-dir", Path.Combine(dir, "play"));
        // Points the game at the prepared folder instead of the user's own cache.
        start.Environment["XDG_CACHE_HOME"] = cache;
        using var game = Process.Start(start)!;
        // Read to the end before waiting; a child that fills the error pipe would otherwise block
        // and never exit.
        string err = game.StandardError.ReadToEnd();
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, err);
        Assert.NotEqual("not a note the runtime wrote", File.ReadAllText(note));
        Assert.True(new FileInfo(note).Length > 1000, "the note lists the methods compiled");
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
        // What remains is the note and the running file, so the run left no temporary file of its
        // own.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void A_refused_command_line_makes_no_cache_folder()
    {
        var dir = RepoPaths.NewDataDir();
        string cache = Path.Combine(dir, "cache");
        var start = RepoPaths.GameProcess("--headless", "--frames", "5", "--no-such-option");
        start.Environment["XDG_CACHE_HOME"] = cache;
        using var game = Process.Start(start)!;
        game.StandardError.ReadToEnd();
        game.WaitForExit();

        // Exit code 2 shows that the command line was refused, so the missing folder is not due to
        // some other failure.
        Assert.Equal(2, game.ExitCode);
        Assert.False(Directory.Exists(cache), "the refused run made " + cache);
    }
}
