using System.Globalization;

namespace SnackStack;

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
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public bool ResetProgress { get; init; }
    public bool Help { get; init; }
}

public static class CommandLine
{
    public const string Usage = """
        usage: snackstack [--data-dir DIR] [--content DIR] [--headless] [--frames N] [--game-seconds S]
                          [--bot] [--seed N] [--screenshot FILE.png] [--stats] [--reset-progress] [--help]

          (no options)          play in a window, resuming the saved game
          --data-dir DIR        where the save, the log and analytics live
                                (default $XDG_DATA_HOME/snackstack or ~/.local/share/snackstack)
          --content DIR         read scenes, assets, art and sound from DIR
          --headless            no window and no sound, on a virtual clock; needs --frames or --game-seconds
          --frames N            stop after N frames
          --game-seconds S      stop after S seconds of game time
          --bot                 the autoplayer steers the player
          --seed N              every random draw of the run comes from this seed
          --screenshot FILE     in a window, save the last frame as a PNG before exiting
          --stats               print one JSON line of figures on exit
          --reset-progress      start a new game (the old save is kept as a backup beside it)
          --help                show this text
        """;

    /// <summary>Parses the arguments; on a mistake answers none and says what is wrong.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--bot": o = o with { Bot = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--reset-progress": o = o with { ResetProgress = true }; break;
                case "--data-dir":
                    if (Value() is not { } dd) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = dd }; break;
                case "--content":
                    if (Value() is not { } cd) { error = "--content needs a folder"; return null; }
                    if (!Directory.Exists(cd)) { error = $"--content: no folder '{cd}'"; return null; }
                    o = o with { ContentDir = cd }; break;
                case "--screenshot":
                    if (Value() is not { } sf || !sf.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot needs a FILE.png"; return null; }
                    o = o with { Screenshot = sf }; break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o = o with { Frames = f }; break;
                case "--game-seconds":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s)) { error = "--game-seconds needs a positive number"; return null; }
                    o = o with { GameSeconds = s }; break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed, SeedGiven = true }; break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.Frames == null && o.GameSeconds == null) { error = "--headless needs --frames or --game-seconds"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window (leave out --headless)"; return null; }
        return o;
    }
}
