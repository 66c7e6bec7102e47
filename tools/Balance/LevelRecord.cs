namespace SnackStack.Balance;

/// <summary>What kind of zone a purchase was: a piece of the shop, one that the next level waits for, or a worker's pad.</summary>
public enum ZoneKind { Zone, Gate, Worker }

/// <summary>A zone of the level opening, seconds after the level started, with the money left in hand then.</summary>
public sealed record ZoneOpening(string Id, ZoneKind Kind, double Seconds, int Money);

/// <summary>Money in hand and orders served so far, once a second of game time.</summary>
public readonly record struct Sample(double Seconds, int Money, int Orders);

/// <summary>One level played on one seed: from its start to its finish, or to where the game was given up.</summary>
public sealed class LevelRecord
{
    public LevelRecord(int seed, int level) => (Seed, Level) = (seed, level);

    public int Seed { get; }
    public int Level { get; }

    /// <summary>Game seconds from the level's start to its finish; null when it was not finished.</summary>
    public double? FinishSeconds { get; set; }

    /// <summary>Game seconds the level was played, finished or not.</summary>
    public double PlayedSeconds { get; set; }

    public int Orders { get; set; }

    /// <summary>Every coin that came into hand during the level (what was spent is not taken off).</summary>
    public int MoneyEarned { get; set; }

    /// <summary>Failures of game code during the level, which the run carried on past.</summary>
    public int Errors { get; set; }

    /// <summary>Why the level was not finished, when it was not.</summary>
    public string? StoppedBecause { get; set; }

    public List<ZoneOpening> Zones { get; } = new();

    /// <summary>
    /// The longest stretch of the level with nothing bought: from the start, between two openings, or from
    /// the last opening to the finish (or to where the level was left off).
    /// </summary>
    public double LongestWithoutPurchase
    {
        get
        {
            double longest = 0, since = 0;
            foreach (var at in Zones.Select(z => z.Seconds).Order().Append(FinishSeconds ?? PlayedSeconds))
            {
                longest = Math.Max(longest, at - since);
                since = at;
            }
            return longest;
        }
    }
    public List<Sample> Samples { get; } = new();
}
