using System.Diagnostics;

namespace SnackStack.Attack;

/// <summary>What one run of the game did: its exit code (none when it did not end in time), and what it printed.</summary>
public sealed record RunResult(int? ExitCode, string Stdout, string Stderr, double Seconds)
{
    public bool TimedOut => ExitCode == null;

    /// <summary>The last line of standard output, the --stats line when there is one.</summary>
    public string LastLine => Stdout.TrimEnd().Split('\n')[^1];
}

/// <summary>Starts the built game with arguments, as a shell would.</summary>
public sealed class GameRun
{
    public GameRun(string executable) => Executable = executable;

    public string Executable { get; }

    public Process Start(IEnumerable<string> args, string? workingDir = null, string? home = null)
    {
        var info = new ProcessStartInfo(Executable)
        {
            WorkingDirectory = workingDir ?? Environment.CurrentDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The window is never wanted here: a run that would open one finds no display and says so.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (home != null)
        {
            // Where a run without --data-dir would keep its save: a folder the attack watches, never the real one.
            info.Environment["HOME"] = home;
            info.Environment.Remove("XDG_DATA_HOME");
        }
        return Process.Start(info)!;
    }

    /// <summary>Runs to its end, or kills it after <paramref name="timeout"/> and reports it as hung.</summary>
    public RunResult Run(IEnumerable<string> args, TimeSpan timeout, string? workingDir = null, string? home = null)
    {
        var clock = Stopwatch.StartNew();
        using var p = Start(args, workingDir, home);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new RunResult(null, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds);
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed.TotalSeconds);
    }
}
