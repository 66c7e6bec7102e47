using System.Globalization;

namespace SnackStack;

/// <summary>How the simulated ad network answers every ad of the run (<c>--ads</c>).</summary>
public enum AdsPolicy
{
    /// <summary>Every ad is watched to its end.</summary>
    Watch,
    /// <summary>Every ad is closed before its end: no reward.</summary>
    Close,
    /// <summary>Every ad fails to load.</summary>
    Fail,
    /// <summary>There is no ad network at all.</summary>
    None,
}

/// <summary>The options of one run, as the command line gives them.</summary>
public sealed record Options
{
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? GameSeconds { get; init; }
    public bool Bot { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool SeedGiven { get; init; }
    public AdsPolicy Ads { get; init; } = AdsPolicy.Watch;
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public bool ResetProgress { get; init; }
    public bool Help { get; init; }
    public string? DumpState { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Force { get; init; }
}

/// <summary>Reads the command line into <see cref="Options"/>; every mistake is one message, and the run exits 2.</summary>
public static class CommandLine
{
    // A run longer than this is a typo, not a plan: a day of game time, or ten million frames (46 hours at 60 a second).
    public const int MaxFrames = 10_000_000;
    public const double MaxGameSeconds = 86_400;

    public const string Usage = """
        usage: snackstack [--data-dir DIR] [--content DIR] [--headless] [--frames N] [--game-seconds S]
                          [--bot] [--seed N] [--ads POLICY] [--screenshot FILE.png] [--stats]
                          [--reset-progress] [--dump-state FILE.json] [--record FILE]
                          [--replay FILE [--force]] [--help]

          (no options)          play in a window, resuming the saved game
          --data-dir DIR        where the save, the log and analytics live
                                (default $XDG_DATA_HOME/snackstack or ~/.local/share/snackstack)
          --content DIR         read scenes, assets, art and sound from DIR
          --headless            no window and no sound, on a virtual clock; needs --frames or --game-seconds
          --frames N            stop after N frames (1 to 10000000)
          --game-seconds S      stop after S seconds of game time (above 0, at most 86400)
          --bot                 the autoplayer steers the player
          --seed N              every random draw of the run comes from this seed (any 32-bit whole number)
          --ads POLICY          how every ad answers: watch (to its end; the default), close (early, no
                                reward), fail (never loads) or none (no ad network)
          --screenshot FILE     in a window, save the last frame as a PNG before exiting
          --stats               print one JSON line of figures on exit
          --reset-progress      start a new game (the old save is kept as a backup beside it)
          --dump-state FILE     when the run ends write the scene and the save as one JSON document
                                (in the window F12 also writes one, numbered: FILE-1.json, FILE-2.json...)
          --record FILE         record the session (its seed, content, starting save and every frame's
                                input) so that it can be played again exactly; for bug reports
          --replay FILE         play a recording again, from its starting save in a fresh data folder
                                (a new one under the system's temp folder unless --data-dir names an
                                empty one); headless as fast as possible, or in the window
          --force               replay even though the content differs from the recording's
          --help                show this text

        controls in the window:
          W A S D, arrow keys   walk
          mouse drag            press anywhere and drag towards where to walk (an on-screen stick)
          on a mat              stand still to use what it belongs to: pick, cook, serve, pay
          click, Space          at a kitchen station every click or Space cooks faster
          click, Enter, Tab     press a button; on a screen Enter presses its main button and Tab
                                (Shift+Tab) moves to the next (previous) one
          Esc, P                close a screen; pause and play on when no screen is open
          F11, Alt+Enter        full screen
          Esc                   close an ad early (it gives no reward)
          Ctrl+Q                quit (progress is saved as it happens)

        exit codes: 0 done; 2 bad arguments; 3 bad content data (the message names the file and the JSON
        path); 4 the data folder is in use by another running game; 5 progress could not be saved (the
        data folder is unusable, or the last save of the run could not be written)
        """;

    /// <summary>Reads one value: the value, or the message of what is wrong with it.</summary>
    private delegate string? Checker(string value, out object? read);

    private static readonly Dictionary<string, (bool TakesValue, Checker? Read)> Known = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (true, (string v, out object? r) => NonEmpty("--data-dir", v, "a folder", out r)),
        ["--content"] = (true, ContentFolder),
        ["--headless"] = (false, null),
        ["--frames"] = (true, FrameCount),
        ["--game-seconds"] = (true, Seconds),
        ["--bot"] = (false, null),
        ["--seed"] = (true, SeedValue),
        ["--ads"] = (true, AdsValue),
        ["--screenshot"] = (true, PngFile),
        ["--stats"] = (false, null),
        ["--reset-progress"] = (false, null),
        ["--help"] = (false, null),
        ["--dump-state"] = (true, JsonFile),
        ["--record"] = (true, RecordingFile),
        ["--replay"] = (true, ExistingRecording),
        ["--force"] = (false, null),
    };

    /// <summary>Parses the arguments; on a mistake answers none and says what is wrong.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        // Read by hand: the game has sixteen options, and a general parsing library took longer to start than
        // the rest of a headless run's start-up before the save is read. No @file expansion: an argument is
        // what it says, never a file to read more arguments from.
        var given = new Dictionary<string, object?>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Length && error == null; i++)
        {
            string arg = args[i];
            string name = arg == "-h" ? "--help" : arg;
            string? inline = null;
            int equals = name.StartsWith("--", StringComparison.Ordinal) ? name.IndexOfAny(['=', ':']) : -1;
            if (equals > 0)
            {
                inline = name[(equals + 1)..];
                name = name[..equals];
            }
            if (!Known.TryGetValue(name, out var option))
                error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
            else if (given.ContainsKey(name))
                error = $"{name} is given more than once";
            else if (!option.TakesValue)
            {
                if (inline != null) error = $"{name} takes no value";
                else given[name] = true;
            }
            else
            {
                string value = inline ?? (i + 1 < args.Length ? args[++i] : "");
                error = option.Read!(value, out var read);
                given[name] = read;
            }
        }
        if (error != null) return null;

        T? Get<T>(string name) => given.TryGetValue(name, out var v) ? (T?)v : default;
        var o = new Options
        {
            DataDir = Get<string>("--data-dir"),
            ContentDir = Get<string>("--content"),
            Headless = given.ContainsKey("--headless"),
            Frames = given.ContainsKey("--frames") ? Get<int>("--frames") : null,
            GameSeconds = given.ContainsKey("--game-seconds") ? Get<double>("--game-seconds") : null,
            Bot = given.ContainsKey("--bot"),
            Ads = given.ContainsKey("--ads") ? Get<AdsPolicy>("--ads") : AdsPolicy.Watch,
            Screenshot = Get<string>("--screenshot"),
            Stats = given.ContainsKey("--stats"),
            ResetProgress = given.ContainsKey("--reset-progress"),
            Help = given.ContainsKey("--help"),
            DumpState = Get<string>("--dump-state"),
            Record = Get<string>("--record"),
            Replay = Get<string>("--replay"),
            Force = given.ContainsKey("--force"),
        };
        if (given.ContainsKey("--seed")) o = o with { Seed = Get<int>("--seed"), SeedGiven = true };
        if (o.Help) return o;
        if (o.Replay != null) error = ReplayConflict(given);
        else if (o.Force) error = "--force belongs to --replay";
        if (error != null) return null;
        if (o.Headless && o.Frames == null && o.GameSeconds == null && o.Replay == null) error = "--headless needs --frames or --game-seconds";
        else if (o.Headless && o.Screenshot != null) error = "--screenshot needs a window (leave out --headless)";
        return error == null ? o : null;
    }

    // A replay plays what its recording says: the seed, the autoplayer, the ads and the length are the recording's.
    private static string? ReplayConflict(Dictionary<string, object?> given)
    {
        foreach (var name in new[] { "--record", "--seed", "--bot", "--ads", "--frames", "--game-seconds", "--reset-progress" })
            if (given.ContainsKey(name)) return $"--replay plays the recording as it was; leave out {name}";
        return null;
    }

    private static string? JsonFile(string value, out object? read)
    {
        if (NonEmpty("--dump-state", value, "a FILE.json", out read) is { } empty) return empty;
        if (!value.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return "--dump-state needs a FILE.json";
        return Directory.Exists(value) ? $"--dump-state: '{value}' is a folder" : null;
    }

    private static string? RecordingFile(string value, out object? read)
    {
        if (NonEmpty("--record", value, "a file", out read) is { } empty) return empty;
        return Directory.Exists(value) ? $"--record: '{value}' is a folder" : null;
    }

    private static string? ExistingRecording(string value, out object? read)
    {
        if (NonEmpty("--replay", value, "a recording", out read) is { } empty) return empty;
        return File.Exists(value) ? null : $"--replay: no file '{value}'";
    }

    private static string? NonEmpty(string option, string value, string what, out object? read)
    {
        read = value;
        if (string.IsNullOrWhiteSpace(value)) return $"{option} needs {what}, not an empty value";
        // "--data-dir --headless" is a forgotten value, not a folder named --headless.
        if (value.StartsWith("--", StringComparison.Ordinal)) return $"{option} needs {what} before {value}";
        return null;
    }

    private static string? ContentFolder(string value, out object? read)
    {
        if (NonEmpty("--content", value, "a folder", out read) is { } empty) return empty;
        return Directory.Exists(value) ? null : $"--content: no folder '{value}'";
    }

    private static string? PngFile(string value, out object? read)
    {
        if (NonEmpty("--screenshot", value, "a FILE.png", out read) is { } empty) return empty;
        return value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : "--screenshot needs a FILE.png";
    }

    private static string? FrameCount(string value, out object? read)
    {
        read = null;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f is > 0 and <= MaxFrames)
        {
            read = f;
            return null;
        }
        return $"--frames needs a whole number from 1 to {MaxFrames}";
    }

    private static string? Seconds(string value, out object? read)
    {
        read = null;
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= MaxGameSeconds)
        {
            read = s;
            return null;
        }
        return $"--game-seconds needs a number above 0 and at most {MaxGameSeconds}";
    }

    private static string? SeedValue(string value, out object? read)
    {
        read = null;
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
        {
            read = seed;
            return null;
        }
        return "--seed needs a whole number from -2147483648 to 2147483647";
    }

    private static string? AdsValue(string value, out object? read)
    {
        read = value switch
        {
            "watch" => AdsPolicy.Watch,
            "close" => AdsPolicy.Close,
            "fail" => AdsPolicy.Fail,
            "none" => AdsPolicy.None,
            _ => null,
        };
        return read == null ? "--ads needs one of watch, close, fail or none" : null;
    }
}
