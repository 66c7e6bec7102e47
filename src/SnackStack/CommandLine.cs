/*
 * Turns the argument array into an Options record, or into a single error text when something does
 * not fit. Static option fields carry the per-value parsers, BuildRoot gathers them under one root
 * command, and Parse runs that root and copies the results across. Checks come in two layers: the
 * custom parsers judge one value at a time and report through AddError, and only when none of them
 * complained does Parse look at combinations such as --replay with --seed. GameSession then reads
 * the record for its seed, limits, ad policy and output files.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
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
    /// <summary>
    /// Null means no frame limit, which differs from zero. When both this and GameSeconds are set,
    /// the session ends at whichever it reaches first.
    /// </summary>
    public int? Frames { get; init; }
    public double? GameSeconds { get; init; }
    public bool Bot { get; init; }
    /// <summary>
    /// The tick count is only the fallback for a run without --seed, so two such runs normally draw
    /// differently. The session hands this value to the world and to the ad network, and writes it
    /// in a recording's header.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    /// <summary>
    /// Tells a seed the player typed from the tick count fallback, since the number alone cannot:
    /// --seed 0 is a real choice.
    /// </summary>
    public bool SeedGiven { get; init; }
    /// <summary>
    /// Parse overwrites this initializer with GetValue, which gives the enum's zero value when
    /// --ads is absent. The default therefore also rests on Watch staying the first member of
    /// AdsPolicy.
    /// </summary>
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

    /// <summary>
    /// This is a plain literal with nothing interpolated, so the limits in it (10000000 frames,
    /// 86400 seconds) must be changed by hand together with MaxFrames and MaxGameSeconds.
    /// </summary>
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

    /// <summary>
    /// These fields serve as keys as well as definitions: Parse looks each result up by the same
    /// Option object that was registered on the root.
    /// </summary>
    private static readonly Option<string> DataDir = new("--data-dir") { CustomParser = r => NonEmpty(r, "a folder") };
    private static readonly Option<string> Content = new("--content") { CustomParser = ContentFolder };
    private static readonly Option<bool> Headless = new("--headless");
    private static readonly Option<int> Frames = new("--frames") { CustomParser = FrameCount };
    private static readonly Option<double> GameSeconds = new("--game-seconds") { CustomParser = Seconds };
    private static readonly Option<bool> Bot = new("--bot");
    private static readonly Option<int> Seed = new("--seed") { CustomParser = SeedValue };
    private static readonly Option<AdsPolicy> Ads = new("--ads") { CustomParser = AdsValue };
    private static readonly Option<string> Screenshot = new("--screenshot") { CustomParser = PngFile };
    private static readonly Option<bool> Stats = new("--stats");
    private static readonly Option<bool> ResetProgress = new("--reset-progress");
    private static readonly Option<bool> Help = new("--help", "-h");
    private static readonly Option<string> DumpState = new("--dump-state") { CustomParser = JsonFile };
    private static readonly Option<string> Record = new("--record") { CustomParser = RecordingFile };
    private static readonly Option<string> Replay = new("--replay") { CustomParser = ExistingRecording };
    private static readonly Option<bool> Force = new("--force");

    /// <summary>
    /// Must stay below the option fields. Static initializers run in textual order, and BuildRoot
    /// would otherwise put nulls in the root's list.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    // No @file expansion: an argument is what it says, never a file to read more arguments from.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("Snack Stack");
        // The library's own help, version and directives would answer in words of their own; the game has its usage text.
        root.Options.Clear();
        root.Directives.Clear();
        // A new option has to be added here as well as declared above; one left out is not
        // recognized on the command line.
        foreach (var option in new Option[] { DataDir, Content, Headless, Frames, GameSeconds, Bot, Seed, Ads, Screenshot, Stats, ResetProgress, Help, DumpState, Record, Replay, Force })
            root.Options.Add(option);
        return root;
    }

    /// <summary>Parses the arguments; on a mistake answers none and says what is wrong.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var result = Root.Parse(args, Configuration);
        // Parser and syntax errors end the matter before any value is read, so the placeholder
        // values the custom parsers return after AddError never reach an Options. With several
        // mistakes only the first is told.
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // Frames and GameSeconds are tested with GetResult first because GetValue alone gives 0
        // for an absent number, and a limit of 0 would stop the run at once instead of meaning no
        // limit.
        var o = new Options
        {
            DataDir = result.GetValue(DataDir),
            ContentDir = result.GetValue(Content),
            Headless = result.GetValue(Headless),
            Frames = result.GetResult(Frames) != null ? result.GetValue(Frames) : null,
            GameSeconds = result.GetResult(GameSeconds) != null ? result.GetValue(GameSeconds) : null,
            Bot = result.GetValue(Bot),
            Ads = result.GetValue(Ads),
            Screenshot = result.GetValue(Screenshot),
            Stats = result.GetValue(Stats),
            ResetProgress = result.GetValue(ResetProgress),
            Help = result.GetValue(Help),
            DumpState = result.GetValue(DumpState),
            Record = result.GetValue(Record),
            Replay = result.GetValue(Replay),
            Force = result.GetValue(Force),
        };
        // Seed is set apart from the rest so that without --seed the tick count from the
        // initializer survives; copying GetValue in every case would make it 0.
        if (result.GetResult(Seed) != null) o = o with { Seed = result.GetValue(Seed), SeedGiven = true };
        error = null;
        // Help skips the combination checks, so --help --headless still shows the text. A bad
        // value has already been refused above: --help --frames 0 answers with the frames error.
        if (o.Help) return o;
        if (o.Replay != null) error = ReplayConflict(result);
        else if (o.Force) error = "--force belongs to --replay";
        if (error != null) return null;
        // A headless run has no window to close, so it needs a limit to end by; a replay is exempt
        // because it ends with its recording. With --headless --screenshot a.png and no limit, the
        // missing limit is the mistake reported.
        if (o.Headless && o.Frames == null && o.GameSeconds == null && o.Replay == null) error = "--headless needs --frames or --game-seconds";
        else if (o.Headless && o.Screenshot != null) error = "--screenshot needs a window (leave out --headless)";
        return error == null ? o : null;
    }

    // A replay plays what its recording says: the seed, the autoplayer, the ads and the length are the recording's.
    private static string? ReplayConflict(ParseResult result)
    {
        // Implicit results come from defaults and not from the player, so only options really
        // typed count as conflicts. The array order picks the one named: --replay F --bot --seed 3
        // complains of --seed.
        foreach (var option in new Option[] { Record, Seed, Bot, Ads, Frames, GameSeconds, ResetProgress })
            if (result.GetResult(option) is { Implicit: false })
                return $"--replay plays the recording as it was; leave out {option.Name}";
        return null;
    }

    private static string JsonFile(ArgumentResult r)
    {
        // The ok flag keeps it to one error per value: an empty value is not also blamed for
        // lacking the extension. The extension test ignores case, so state.JSON passes.
        string value = NonEmpty(r, "a FILE.json", out bool ok);
        if (ok && !value.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) r.AddError("--dump-state needs a FILE.json");
        else if (ok && Directory.Exists(value)) r.AddError($"--dump-state: '{value}' is a folder");
        return value;
    }

    private static string RecordingFile(ArgumentResult r)
    {
        string value = NonEmpty(r, "a file", out bool ok);
        if (ok && Directory.Exists(value)) r.AddError($"--record: '{value}' is a folder");
        return value;
    }

    private static string ExistingRecording(ArgumentResult r)
    {
        // File.Exists is false for a folder too, so a folder given here gets the same "no file"
        // message.
        string value = NonEmpty(r, "a recording", out bool ok);
        if (ok && !File.Exists(value)) r.AddError($"--replay: no file '{value}'");
        return value;
    }

    /// <summary>
    /// Any token count but one gives null, which the callers below turn into their own error: the
    /// number parsers fail on null, the ads switch matches no case, and NonEmpty reads it as empty.
    /// </summary>
    private static string? Token(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : null;

    private static string NonEmpty(ArgumentResult r, string what) => NonEmpty(r, what, out _);

    /// <summary>
    /// Returns the text even when it is refused, so callers must look at ok before testing it
    /// further. A folder whose name really starts with two dashes can still be given as ./--name.
    /// </summary>
    private static string NonEmpty(ArgumentResult r, string what, out bool ok)
    {
        string value = Token(r) ?? "";
        ok = false;
        if (string.IsNullOrWhiteSpace(value)) r.AddError($"{OptionName(r)} needs {what}, not an empty value");
        // "--data-dir --headless" is a forgotten value, not a folder named --headless.
        else if (value.StartsWith("--", StringComparison.Ordinal)) r.AddError($"{OptionName(r)} needs {what} before {value}");
        else ok = true;
        return value;
    }

    private static string ContentFolder(ArgumentResult r)
    {
        // The folder must exist already at parse time, unlike --data-dir, which is checked only
        // for being a plausible value.
        string value = NonEmpty(r, "a folder", out bool ok);
        if (ok && !Directory.Exists(value)) r.AddError($"--content: no folder '{value}'");
        return value;
    }

    private static string PngFile(ArgumentResult r)
    {
        string value = NonEmpty(r, "a FILE.png", out bool ok);
        if (ok && !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--screenshot needs a FILE.png");
        return value;
    }

    private static int FrameCount(ArgumentResult r)
    {
        // NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" are refused. A number
        // too big for an int, such as 3000000000, fails TryParse and gets the same message as one
        // out of range.
        if (int.TryParse(Token(r), NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f is > 0 and <= MaxFrames) return f;
        r.AddError($"--frames needs a whole number from 1 to {MaxFrames}");
        return 0;
    }

    private static double Seconds(ArgumentResult r)
    {
        // Float style accepts fractions and exponents, so 1e3 is 1000 seconds, and the invariant
        // culture keeps the point as decimal mark on any system. NaN fails both comparisons and
        // infinity fails the upper one.
        if (double.TryParse(Token(r), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= MaxGameSeconds) return s;
        r.AddError($"--game-seconds needs a number above 0 and at most {MaxGameSeconds}");
        return 0;
    }

    private static int SeedValue(ArgumentResult r)
    {
        // The sign is allowed because negative seeds are valid: -5 passes, while 2147483648
        // overflows an int and is refused.
        if (int.TryParse(Token(r), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) return seed;
        r.AddError("--seed needs a whole number from -2147483648 to 2147483647");
        return 0;
    }

    private static AdsPolicy AdsValue(ArgumentResult r)
    {
        // The match is exact and case-sensitive, so "Watch" is refused. A new policy needs a case
        // here, its name in the message and the usage text, and a look at GameSession.CreateAds,
        // whose default arm watches ads to the end.
        switch (Token(r))
        {
            case "watch": return AdsPolicy.Watch;
            case "close": return AdsPolicy.Close;
            case "fail": return AdsPolicy.Fail;
            case "none": return AdsPolicy.None;
        }
        r.AddError("--ads needs one of watch, close, fail or none");
        return AdsPolicy.Watch;
    }

    /// <summary>
    /// An argument's parent is the option it belongs to, which lets NonEmpty serve several options
    /// and still name the right one; the fallback words only keep the sentence readable.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "the option";
}
