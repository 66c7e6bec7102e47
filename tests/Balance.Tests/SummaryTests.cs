/*
 * Checks the report's arithmetic from the bottom up on numbers small enough to work out by hand.
 * Summary.Of reduces a list of values to count, median, quartiles and extremes; LevelTable builds
 * one such summary per row from the runs of a level; ReportWriter.Markdown prints the rows.
 */
namespace SnackStack.Balance.Tests;

/// <summary>The figures of the report on a tiny fixture of hand-made levels.</summary>
public class SummaryTests
{
    [Fact]
    public void Median_quartiles_and_extremes_of_an_odd_and_an_even_count()
    {
        var odd = Summary.Of([5, 1, 3])!;
        // Quartiles are interpolated between sorted neighbours: in 1, 3, 5 the first lies halfway
        // from 1 to 3, which is 2.
        Assert.Equal((3, 3.0, 2.0, 4.0, 1.0, 5.0), (odd.Count, odd.Median, odd.Q1, odd.Q3, odd.Min, odd.Max));
        var even = Summary.Of([40, 10, 30, 20])!;
        Assert.Equal(25.0, even.Median);
        // In 10, 20, 30, 40 the first quartile is at position 0.25 * 3 = 0.75, so 10 + 0.75 * 10 =
        // 17.5.
        Assert.Equal(17.5, even.Q1);
        Assert.Equal(32.5, even.Q3);
    }

    [Fact]
    public void Nothing_to_summarise_gives_no_summary()
    {
        Assert.Null(Summary.Of([]));
    }

    [Fact]
    public void A_level_table_times_the_finish_over_the_seeds_that_finished_and_lists_each_zone_once()
    {
        // A null finish stands for a run that did not complete the level.
        LevelRecord Run(int seed, double? finish, int orders, int money, params (string Id, ZoneKind Kind, double At)[] zones)
        {
            var run = new LevelRecord(seed, 1) { FinishSeconds = finish, Orders = orders, MoneyEarned = money };
            foreach (var z in zones) run.Zones.Add(new ZoneOpening(z.Id, z.Kind, z.At, 0));
            return run;
        }
        var table = new LevelTable(1, [
            Run(1, 300, 60, 600, ("freezer", ZoneKind.Gate, 20), ("worker_1", ZoneKind.Worker, 90)),
            Run(2, 360, 70, 700, ("freezer", ZoneKind.Gate, 30), ("worker_1", ZoneKind.Worker, 80)),
            Run(3, null, 10, 100, ("freezer", ZoneKind.Gate, 40)),
        ], seeds: 4);

        Assert.Equal(2, table.Finished);
        Assert.Equal(["finish", "zone freezer (gates the next level)", "worker worker_1", LevelTable.LongestWait, "orders served", "money earned"],
            table.Rows.Select(r => r.What));
        Assert.Equal((2, 330.0), (table.Rows[0].Summary!.Count, table.Rows[0].Summary!.Median));
        // The unfinished third run still counts for a zone it opened: 20, 30 and 40 give three
        // values with median 30.
        Assert.Equal((3, 30.0), (table.Rows[1].Summary!.Count, table.Rows[1].Summary!.Median));
        Assert.Equal(65.0, table.Rows[4].Summary!.Median); // the unfinished seed's 10 orders are not a level's
        // Seed 1 waits 210 s from its worker to its finish, seed 2 280 s.
        Assert.Equal((210.0, 280.0), (table.Rows[3].Summary!.Min, table.Rows[3].Summary!.Max));
        Assert.Equal("5:30", LevelTable.Format(330, isTime: true));
        // Index 2 skips the table's two heading lines. The quartiles of 300 and 360 s are 315 and
        // 345 s, printed as 5:15 and 5:45.
        Assert.Equal("| finish | 2 | 5:30 | 5:15 – 5:45 | 5:00 | 6:00 |", ReportWriter.Markdown(table.Rows).Split('\n')[2].TrimEnd());
    }
}
