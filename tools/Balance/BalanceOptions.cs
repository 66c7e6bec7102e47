/*
 * Holds the settings of a balance run and reads them from a command line. Parse starts from the
 * defaults, replaces the record with a changed copy for each option, and stops at the first
 * mistake with a null result and an error text. Number and Range check the numeric values.
 * CommandLine writes seeds, levels and minutes in a form that Parse reads back to the same values.
 */
using System.Globalization;

namespace SnackStack.Balance;

/// <summary>What one balance run plays and where its report goes, as the command line gives it.</summary>
public sealed record BalanceOptions
{
    /// <summary>
    /// The limits and defaults in this text are typed by hand. Change them together with the
    /// initial values below and the bounds passed in Parse.
    /// </summary>
    public const string Usage =
        "usage: snackstack-balance [--seeds N|A-B] [--levels A-B] [--jobs N] [--max-minutes M] [--out DIR] [--content DIR]\n" +
        "  --seeds N|A-B    seeds 1 to N (or A to B) are played, one game each (1-10000, default 32)\n" +
        "  --levels A-B     each game starts at level A from a fresh save and plays on to level B (1-100, default 1-5)\n" +
        "  --jobs N         games played at once (1-1024, default: every core)\n" +
        "  --max-minutes M  game minutes a level may take before the game is given up (1-600, default 40)\n" +
        "  --out DIR        the report folder (default balance-report)\n" +
        "  --content DIR    the game's content folder (default: the one beside the tool)";

    /// <summary>How many seeds are played, from <see cref="FirstSeed"/> on.</summary>
    public int Seeds { get; init; } = 32;
    public int FirstSeed { get; init; } = 1;
    /// <summary>
    /// Both ends count: FirstSeed 5 with Seeds 4 ends at seed 8.
    /// </summary>
    public int LastSeed => FirstSeed + Seeds - 1;
    public int FirstLevel { get; init; } = 1;
    public int LastLevel { get; init; } = 5;
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public int MaxMinutes { get; init; } = 40;
    public string OutDir { get; init; } = "balance-report";
    /// <summary>
    /// Null when no folder was named on the command line.
    /// </summary>
    public string? ContentDir { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Both ends count, so levels 1 to 5 make 5.
    /// </summary>
    public int LevelCount => LastLevel - FirstLevel + 1;

    /// <summary>The options as a command line that plays the same games (the report folder and the job count aside).</summary>
    public string CommandLine => string.Create(CultureInfo.InvariantCulture,
        $"--seeds {FirstSeed}-{LastSeed} --levels {FirstLevel}-{LastLevel} --max-minutes {MaxMinutes}");

    /// <summary>The options of a command line, or null with the one thing wrong with it.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new BalanceOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name is "--help" or "-h")
            {
                // Reading goes on after a help option, so a later mistake still returns null with
                // its error.
                options = options with { Help = true };
                continue;
            }
            // The short -h has to be matched above, because a single dash is refused here.
            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{name}'";
                return null;
            }
            // Checked before the name is looked up, so an unknown option in last place is told it
            // needs a value. An empty value counts as missing, which keeps OutDir and ContentDir
            // from being set to empty text.
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"{name} needs a value";
                return null;
            }
            // The next argument is the value whatever it looks like, even when it starts with
            // dashes.
            string value = args[++i];
            switch (name)
            {
                case "--seeds":
                    // A lone number counts the seeds from 1; a range names the first and the last.
                    if (!Range(name, value, 10000, out int from, out int to, out error)) return null;
                    // Range reads "3" as 3 to 3, which becomes seeds 1 to 3 here. "3-3" has a dash
                    // and stays seed 3 alone; "2-5" gives FirstSeed 2 and Seeds 4.
                    if (!value.Contains('-')) (from, to) = (1, from);
                    options = options with { FirstSeed = from, Seeds = to - from + 1 };
                    break;
                case "--levels":
                    // A lone number keeps Range's reading here: "--levels 3" plays level 3 only.
                    if (!Range(name, value, 100, out int first, out int last, out error)) return null;
                    options = options with { FirstLevel = first, LastLevel = last };
                    break;
                case "--jobs":
                    if (!Number(name, value, 1, 1024, out int jobs, out error)) return null;
                    options = options with { Jobs = jobs };
                    break;
                case "--max-minutes":
                    if (!Number(name, value, 1, 600, out int minutes, out error)) return null;
                    options = options with { MaxMinutes = minutes };
                    break;
                case "--out":
                    options = options with { OutDir = value };
                    break;
                case "--content":
                    options = options with { ContentDir = value };
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return null;
            }
        }
        return options;
    }

    /// <summary>
    /// NumberStyles.None accepts digits alone, so a sign, a space or a separator fails, as does a
    /// number too large for an int. Use value only when the result is true; after a failure it may
    /// hold the number that was out of bounds.
    /// </summary>
    private static bool Number(string name, string text, int min, int max, out int value, out string? error)
    {
        error = null;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        error = $"{name} takes a whole number from {min} to {max}, not '{text}'";
        return false;
    }

    /// <summary>"3" or "2-5": a number, or a first and a last, from 1 to <paramref name="max"/>.</summary>
    private static bool Range(string name, string text, int max, out int first, out int last, out string? error)
    {
        error = null;
        // Both outputs need a value before the && below, which skips the parsing when there are
        // more than two parts.
        first = last = 0;
        var parts = text.Split('-');
        // For a lone number parts[^1] is parts[0], so first and last come out equal. "1-2-3" has
        // too many parts, and "-5" splits into an empty text and "5", of which the empty one fails
        // to parse.
        bool read = parts.Length is 1 or 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first) &
            int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out last);
        // With first <= last, testing first against 1 and last against max bounds both numbers.
        if (read && first >= 1 && last <= max && first <= last) return true;
        error = $"{name} takes a number or a range A-B from 1 to {max} with A <= B, not '{text}'";
        return false;
    }
}
