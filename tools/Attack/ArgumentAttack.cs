/*
 * Runs the game once per malformed command line and records a pass or the first broken expectation
 * for each. Run gives every case its own working folder and its own home folder, so anything the
 * game leaves behind shows up as an extra entry. After the table come two single runs with other
 * expectations: a window without a display, and the help text. The results gather in one Report,
 * which Run returns.
 */
namespace SnackStack.Attack;

/// <summary>
/// Bad command lines. Each must exit 2 at once with the usage, and touch nothing: no data folder made, no save
/// read, no window opened (the game runs without a display here, so a run that tried one would fail otherwise).
/// </summary>
public static class ArgumentAttack
{
    /// <summary>
    /// Each entry is a whole argument list. Several sit just past a limit: 2147483648 is one more
    /// than an int holds, while 10000001 frames and 86401 game seconds are one more than the values
    /// KillAttack and DiskAttack run with.
    /// </summary>
    private static readonly string[][] Cases =
    [
        ["--fly"], ["stray"], ["-x"], ["--HEADLESS"], ["--headless"], ["--headless", "--bot"],
        ["--data-dir"], ["--data-dir", ""], ["--data-dir", "   "], ["--data-dir", "--headless"], ["--data-dir", "--frames", "5"],
        ["--content"], ["--content", ""], ["--content", "/no/such/folder"],
        ["--frames"], ["--frames", "0"], ["--frames", "-1"], ["--frames", "many"], ["--frames", "1.5"], ["--frames", "+5"],
        ["--frames", "10000001"], ["--frames", "99999999999999999999"], ["--frames", ""], ["--frames", "5", "--frames", "6"],
        ["--game-seconds", "0"], ["--game-seconds", "-1"], ["--game-seconds", "1e30"], ["--game-seconds", "86401"],
        ["--game-seconds", "NaN"], ["--game-seconds", "Infinity"], ["--game-seconds", "1,5"], ["--game-seconds", ""],
        ["--seed"], ["--seed", "x"], ["--seed", "2147483648"], ["--seed", "1e3"], ["--seed", ""],
        ["--ads"], ["--ads", ""], ["--ads", "maybe"], ["--ads", "WATCH"],
        ["--screenshot"], ["--screenshot", ""], ["--screenshot", "shot.jpg"], ["--headless", "--frames", "5", "--screenshot", "a.png"],
        ["@args.txt"], ["--stats=yes"], ["--frames", "5", "extra"],
    ];

    public static Report Run(GameRun game)
    {
        var report = new Report("bad command lines");
        foreach (var args in Cases)
        {
            string cwd = Folders.Fresh("args");
            File.WriteAllText(Path.Combine(cwd, "args.txt"), "--headless --frames 5");
            string home = Folders.Fresh("args-home");
            try
            {
                var run = game.Run(args, TimeSpan.FromSeconds(20), cwd, home);
                string name = string.Join(" ", args.Select(a => a.Length == 0 || a.Contains(' ') ? $"'{a}'" : a));
                // The first failing check names the problem. The timeout must come first, because
                // a hung run has a null exit code, which also differs from 2.
                string? problem =
                    run.TimedOut ? "hung" :
                    run.ExitCode != 2 ? $"exit {run.ExitCode}: {run.Stderr.Trim().Split('\n')[0]}" :
                    !run.Stderr.Contains("usage: snackstack") ? "no usage on standard error" :
                    Directory.GetFileSystemEntries(cwd).Length != 1 ? $"it left {string.Join(", ", Directory.GetFileSystemEntries(cwd).Select(Path.GetFileName))} behind" :
                    Directory.GetFileSystemEntries(home).Length != 0 ? "it made the player's data folder" :
                    null;
                report.Case(name, problem);
            }
            finally
            {
                Folders.Remove(cwd);
                Folders.Remove(home);
            }
        }
        // The attack runs the game without a display: asking for a window must be one message, not a crash.
        string noWindow = Folders.Fresh("no-window");
        var window = game.Run(["--frames", "5", "--data-dir", noWindow], TimeSpan.FromSeconds(20));
        report.Case("a window where there is no display", window.ExitCode == 2 && window.Stderr.Contains("could not open") ? null : $"exit {window.ExitCode}: {window.Stderr.Trim()}");
        Folders.Remove(noWindow);
        // Asking for help is no error, so this expects exit 0 and the text on standard output,
        // where the bad lines want it on standard error.
        var help = game.Run(["--help"], TimeSpan.FromSeconds(20));
        report.Case("--help", help.ExitCode == 0 && help.Stdout.Contains("exit codes") && help.Stdout.Contains("--ads") ? null : $"exit {help.ExitCode}");
        return report;
    }
}
