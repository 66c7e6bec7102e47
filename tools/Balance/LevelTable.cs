namespace SnackStack.Balance;

/// <summary>One line of a level's table: what was measured, whether it is a time, and its summary over seeds.</summary>
public sealed record TableRow(string What, bool IsTime, Summary? Summary);

/// <summary>
/// The table of one level over every seed that started it: time to finish, time to each zone and each
/// worker (in the order they open, by median), orders served and money earned.
/// </summary>
public sealed class LevelTable
{
    public LevelTable(int level, IReadOnlyList<LevelRecord> runs, int seeds)
    {
        Level = level;
        Runs = runs;
        Seeds = seeds;
        Rows = Build(runs);
    }

    public int Level { get; }
    public IReadOnlyList<LevelRecord> Runs { get; }

    /// <summary>Seeds played in all, so a level some never reached shows how many did.</summary>
    public int Seeds { get; }
    public IReadOnlyList<TableRow> Rows { get; }

    public const string LongestWait = "longest stretch without a purchase";

    /// <summary>The rows that time a zone or a worker, in the order of the table.</summary>
    public IEnumerable<TableRow> ZoneRows => Rows.Where(r => r.What.StartsWith("zone ", StringComparison.Ordinal) || r.What.StartsWith("worker ", StringComparison.Ordinal));

    public int Finished => Runs.Count(r => r.FinishSeconds != null);

    private static List<TableRow> Build(IReadOnlyList<LevelRecord> runs)
    {
        var rows = new List<TableRow> { new("finish", true, Summary.Of(Finishes(runs))) };
        var zones = runs.SelectMany(r => r.Zones).GroupBy(z => (z.Id, z.Kind))
            .Select(g => new TableRow(Label(g.Key.Id, g.Key.Kind), true, Summary.Of(g.Select(z => z.Seconds))))
            .OrderBy(r => r.Summary!.Median).ThenBy(r => r.What, StringComparer.Ordinal);
        rows.AddRange(zones);
        // Over the seeds that finished, so that the figures are those of a whole level.
        var finished = runs.Where(r => r.FinishSeconds != null).ToList();
        rows.Add(new(LongestWait, true, Summary.Of(finished.Select(r => r.LongestWithoutPurchase))));
        rows.Add(new("orders served", false, Summary.Of(finished.Select(r => (double)r.Orders))));
        rows.Add(new("money earned", false, Summary.Of(finished.Select(r => (double)r.MoneyEarned))));
        return rows;
    }

    private static IEnumerable<double> Finishes(IEnumerable<LevelRecord> runs) =>
        runs.Where(r => r.FinishSeconds != null).Select(r => r.FinishSeconds!.Value);

    public static string Label(string id, ZoneKind kind) => kind switch
    {
        ZoneKind.Worker => $"worker {id}",
        ZoneKind.Gate => $"zone {id} (gates the next level)",
        _ => $"zone {id}",
    };

    /// <summary>A time as minutes and seconds, a count as a whole number.</summary>
    public static string Format(double value, bool isTime)
    {
        if (!isTime) return Math.Round(value).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        int seconds = (int)Math.Round(value);
        return $"{seconds / 60}:{seconds % 60:00}";
    }
}
