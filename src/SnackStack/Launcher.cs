using System.Diagnostics;
using SnackStack.Platform;

namespace SnackStack;

/// <summary>
/// One run of the game: reads the command line, opens the data folder, builds the world and its services,
/// runs it in a window or headless, and prints the stats line. Every failure becomes one message and an exit code.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0, ExitBadArguments = 2, ExitBadContent = 3, ExitDataFolderInUse = 4, ExitNotSaved = 5;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var clock = Stopwatch.StartNew();
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"snackstack: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        string contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir))
        {
            stderr.WriteLine($"snackstack: content folder not found: {contentDir}");
            return ExitBadContent;
        }
        var folder = DataFolder.Resolve(options.DataDir);
        if (!folder.Ok)
        {
            stderr.WriteLine($"snackstack: {folder.Error}");
            return ExitNotSaved;
        }

        using var log = new FileLog(folder.Path);
        if (options.ResetProgress && ResetProgress(folder.Path, log, stderr) is { } failed) return failed;

        // In the window every save is on disk when its flush returns. A headless run plays a thousand times
        // faster than real time and saves twice a game second, so there the disk is written by a thread of
        // its own (still temp file, sync, rename; the newest save wins) and the frames never wait for it.
        var opened = FilePreferences.Open(folder.Path, log, writeInBackground: options.Headless);
        if (opened.Status == PreferencesOpenStatus.InUse)
        {
            stderr.WriteLine($"snackstack: {opened.Message}");
            return ExitDataFolderInUse;
        }
        if (opened.Preferences == null)
        {
            stderr.WriteLine($"snackstack: {opened.Message}");
            return ExitNotSaved;
        }
        using var prefs = opened.Preferences;
        using var session = new GameSession(options, contentDir, folder.Path, prefs, log);
        int code = session.Run(clock, stdout, stderr);
        log.Info(code == ExitOk ? "goodbye" : $"stopped with exit code {code}");
        return code;
    }

    /// <summary>Starts a new game in the data folder; answers none, or the exit code when it could not.</summary>
    private static int? ResetProgress(string dataDir, ILog log, TextWriter stderr)
    {
        var opened = FilePreferences.Open(dataDir, log);
        if (opened.Preferences == null)
        {
            stderr.WriteLine($"snackstack: {opened.Message}");
            return opened.Status == PreferencesOpenStatus.InUse ? ExitDataFolderInUse : ExitNotSaved;
        }
        using var prefs = opened.Preferences;
        var backup = prefs.ResetProgress();
        log.Info(backup != null ? $"new game; the old save is kept as {backup}" : "new game");
        return null;
    }
}
