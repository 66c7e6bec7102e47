using System.Diagnostics;
using SnackStack.Platform;
using SnackStack.Platform.Raylib;

namespace SnackStack;

/// <summary>
/// One run of the game: reads the command line, opens the data folder, builds the world and its services,
/// runs it in a window or headless, and prints the stats line. Every failure becomes one message and an exit code.
/// </summary>
public static class Launcher
{
    public const int ExitOk = 0, ExitBadArguments = 2, ExitBadContent = 3, ExitDataFolderInUse = 4, ExitNotSaved = 5;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, opened: null);

    /// <param name="opened">Sees the save once it is open, before the game runs; tests make its disk fail there.</param>
    /// <param name="windowInput">Stands between the window's input and the game; tests script a player there.</param>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Action<FilePreferences>? opened,
        Func<IInputSource, IInputSource>? windowInput = null)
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
        Recording? recording = null;
        if (options.Replay != null && ReplaySetup.Prepare(options, contentDir, stderr, out options, out recording) is { } refused) return refused;
        var folder = DataFolder.Resolve(options.DataDir);
        if (!folder.Ok)
        {
            stderr.WriteLine($"snackstack: {folder.Error}");
            return ExitNotSaved;
        }

        using var log = new FileLog(folder.Path);
        // Without a window nothing else reads the pictures: they are parsed beside the start-up, before the first frame.
        var artCheck = options.Headless ? ContentFiles.CheckArt(contentDir) : null;
        // The save writer tells the player from its own thread when saving stops and starts working again.
        var alerts = TextWriter.Synchronized(stderr);
        void Say(string line) => alerts.WriteLine($"snackstack: {line}");
        // In the window the save is opened and the session made (with what the first frames need of the content)
        // on a worker while this thread opens the window, which it then draws in. The window stays hidden until it
        // is placed, so a run refused meanwhile shows none; its message is the same either way.
        var refusals = options.Headless ? stderr : new StringWriter();
        Prepared Prepare() => PrepareSession(options, contentDir, folder.Path, log, recording, artCheck, windowInput, opened, Say, refusals);
        Prepared prepared;
        WindowOpening? window = null;
        if (options.Headless) prepared = Prepare();
        else
        {
            var preparing = Task.Run(Prepare);
            window = WindowOpening.Open(GameSession.WindowOptions(contentDir, folder.Path), log);
            prepared = preparing.GetAwaiter().GetResult();
        }
        if (refusals != stderr) stderr.Write(refusals.ToString());
        if (prepared.Refused is { } stopped)
        {
            window?.Abandon();
            return stopped;
        }
        var prefs = prepared.Preferences!;
        int code;
        try
        {
            using var session = prepared.Session!;
            using var stop = StopSignals.Register(session.RequestStop);
            code = session.Run(clock, stdout, stderr, window);
        }
        finally
        {
            prefs.Dispose(); // waits for the last save
        }
        if (code == ExitOk && prefs.FlushFailing)
        {
            stderr.WriteLine($"snackstack: progress could not be saved: the last save did not reach {prefs.FilePath}");
            code = ExitNotSaved;
        }
        log.Info(code == ExitOk ? "goodbye" : $"stopped with exit code {code}");
        return code;
    }

    /// <summary>The save and the session of a run, or the exit code that refused it.</summary>
    private sealed record Prepared(int? Refused, FilePreferences? Preferences = null, GameSession? Session = null);

    /// <summary>
    /// Opens the save (a new game first when asked, the recording's save for a replay) and makes the session over
    /// it; in the window also reads what the first frames need of the content. Messages go to <paramref name="refusals"/>.
    /// </summary>
    private static Prepared PrepareSession(Options options, string contentDir, string dataDir, FileLog log, Recording? recording,
        Task<ContentError?>? artCheck, Func<IInputSource, IInputSource>? windowInput, Action<FilePreferences>? opened,
        Action<string> say, TextWriter refusals)
    {
        if (options.ResetProgress && ResetProgress(dataDir, log, say) is { } failed) return new Prepared(failed);
        if (recording != null && !ReplaySetup.WriteStartingSave(dataDir, recording, log, refusals)) return new Prepared(ExitNotSaved);

        // Headless, the content the first frames need is read on a worker while the save opens on this thread
        // (in the window this whole preparation is the worker's, beside the window opening).
        var content = options.Headless ? Task.Run(() => GameSession.ReadContentAhead(contentDir)) : null;
        // Window or headless, the disk is written by a thread of its own (temp file, sync, rename; the newest
        // save wins): every change is handed to it at once, no frame waits for it, and closing waits for it.
        var open = FilePreferences.Open(dataDir, log, writeInBackground: true, Composition.SaveCheck, say);
        if (open.Preferences == null)
        {
            // Nothing of the run goes on after it is refused; what the worker read is dropped.
            if (content != null) ((Task)content).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            refusals.WriteLine($"snackstack: {open.Message}");
            return new Prepared(open.Status == PreferencesOpenStatus.InUse ? ExitDataFolderInUse : ExitNotSaved);
        }
        var prefs = open.Preferences;
        try
        {
            opened?.Invoke(prefs);
            var session = new GameSession(options, contentDir, dataDir, prefs, log, content?.GetAwaiter().GetResult())
                { ArtCheck = artCheck, Replay = recording, WindowInput = windowInput };
            if (!options.Headless) session.WarmForWindow();
            return new Prepared(null, prefs, session);
        }
        catch
        {
            prefs.Dispose();
            throw;
        }
    }

    /// <summary>Starts a new game in the data folder; answers none, or the exit code when it could not.</summary>
    private static int? ResetProgress(string dataDir, ILog log, Action<string> say)
    {
        var opened = FilePreferences.Open(dataDir, log, check: Composition.SaveCheck, say: say);
        if (opened.Preferences == null)
        {
            say(opened.Message);
            return opened.Status == PreferencesOpenStatus.InUse ? ExitDataFolderInUse : ExitNotSaved;
        }
        using var prefs = opened.Preferences;
        var backup = prefs.ResetProgress();
        log.Info(backup != null ? $"new game; the old save is kept as {backup}" : "new game");
        return null;
    }
}
