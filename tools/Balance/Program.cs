/*
 * Runs the autoplayed games for a range of seeds and turns their records into console tables and a
 * report folder. Main checks the options and the content folder, then PlayAll gives each seed its
 * own SeedRun inside a parallel loop. The workers share the progress bar and three concurrent
 * bags, which keep no order, so whatever reads the results has to sort or group them itself. Main
 * then groups the records by level into LevelTable objects, and the same objects feed both
 * ConsoleTable and ReportWriter, so screen and report agree.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Spectre.Console;

namespace SnackStack.Balance;

/// <summary>
/// Plays the levels with the autoplayer on many seeds in parallel, shows the progress, prints a table per
/// level and writes the report folder. Exit 0 when the report is written, 2 on a bad command line, 3 when
/// the content folder is missing.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = BalanceOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"snackstack-balance: {error}");
            Console.Error.WriteLine(BalanceOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(BalanceOptions.Usage);
            return 0;
        }
        // A relative path is taken from the current directory, while the default lies beside the
        // program itself.
        string content = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        // Checked once here, before any game starts; otherwise every seed would fail on its own to
        // load the start scene.
        if (!File.Exists(Path.Combine(content, "scenes", "Start.json")))
        {
            Console.Error.WriteLine($"snackstack-balance: no game content in {content} (it has no scenes/Start.json)");
            return 3;
        }

        // The clock stops before the tables and charts are made, so the wall time reported is that
        // of playing.
        var wall = Stopwatch.StartNew();
        var (records, notes, totals) = PlayAll(options, content);
        wall.Stop();
        // Summary.Of gives null when no seed finished the whole range, and the row is then shown
        // with a count of 0.
        var whole = new TableRow($"game time from {(options.FirstLevel == 1 ? "a fresh start" : $"a save at level {options.FirstLevel}")} to the finish of level {options.LastLevel}", true, Summary.Of(totals));

        // A level that no seed started gets no table. The seed count is passed separately because
        // Runs holds only the seeds that reached the level.
        var tables = Enumerable.Range(options.FirstLevel, options.LevelCount)
            .Select(level => new LevelTable(level, records.Where(r => r.Level == level).ToList(), options.Seeds))
            .Where(t => t.Runs.Count > 0).ToList();
        foreach (var table in tables) AnsiConsole.Write(ConsoleTable($"Level {table.Level}: finished on {table.Finished} of {table.Seeds} seeds", table.Rows));
        if (options.LevelCount > 1)
            AnsiConsole.Write(ConsoleTable($"Levels {options.FirstLevel} to {options.LastLevel}: all finished on {totals.Count} of {options.Seeds} seeds", [whole]));
        // The interpolated form escapes the inserted text, so square brackets in a failure message
        // are not read as markup.
        foreach (var note in notes) AnsiConsole.MarkupLineInterpolated($"[yellow]{note}[/]");
        string outDir = Path.GetFullPath(options.OutDir);
        ReportWriter.Write(outDir, options, tables, whole, notes, wall.Elapsed);
        AnsiConsole.MarkupLineInterpolated($"{options.Seeds} seeds in {wall.Elapsed.TotalSeconds:0.0} s; report in [bold]{outDir}[/]");
        return 0;
    }

    /// <summary>Every seed's game, as many at once as asked, under one progress bar counting levels.</summary>
    private static (List<LevelRecord> Records, List<string> Notes, List<double> Totals) PlayAll(BalanceOptions options, string content)
    {
        var records = new ConcurrentBag<LevelRecord>();
        var totals = new ConcurrentBag<double>();
        var notes = new ConcurrentBag<(int Seed, string Note)>();
        AnsiConsole.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                // SeedRun raises LevelDone once for each level of the range, including those given
                // up or never reached, so the bar fills even when games stop early: 10 seeds on
                // levels 2-4 make 30 steps.
                var bar = ctx.AddTask($"{options.Seeds} seeds × levels {options.FirstLevel}-{options.LastLevel}", maxValue: options.Seeds * options.LevelCount);
                var parallel = new ParallelOptions { MaxDegreeOfParallelism = options.Jobs };
                // The upper bound of Parallel.For is exclusive, hence the + 1 to include the last
                // seed.
                Parallel.For(options.FirstSeed, options.LastSeed + 1, parallel, seed =>
                {
                    var run = new SeedRun(seed, options, content);
                    run.LevelDone += () => bar.Increment(1);
                    foreach (var record in run.Play()) records.Add(record);
                    // Null for a game that stopped early, so the totals cover just the seeds that
                    // finished the last level.
                    if (run.FinishedAllAt is { } all) totals.Add(all);
                    // The first failure becomes part of the note, and notes are grouped by their
                    // whole text: two seeds with the same reason but different first failures get
                    // separate lines.
                    if (run.StopReason != null)
                        notes.Add((seed, run.StopReason + (run.Errors.Count > 0 ? $"; first failure: {run.Errors[0]}" : "")));
                });
            });
        // Seeds that stopped for the same reason share one line.
        var grouped = notes.GroupBy(n => n.Note).OrderBy(g => g.Min(n => n.Seed))
            .Select(g => $"{Seeds(g.Select(n => n.Seed))}: {g.Key}").ToList();
        return (records.ToList(), grouped, totals.ToList());
    }

    /// <summary>"seed 4" or "seeds 1-3, 7".</summary>
    internal static string Seeds(IEnumerable<int> seeds)
    {
        // Sorting brings neighbours together: 7, 1, 3, 2 becomes 1, 2, 3, 7 and gives "seeds 1-3,
        // 7".
        var sorted = seeds.Order().ToList();
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count; i++)
        {
            // The inner loop moves i to the last seed of the consecutive run, so the outer i++
            // lands on the start of the next one.
            int from = sorted[i];
            while (i + 1 < sorted.Count && sorted[i + 1] == sorted[i] + 1) i++;
            parts.Add(from == sorted[i] ? $"{from}" : $"{from}-{sorted[i]}");
        }
        return (sorted.Count == 1 ? "seed " : "seeds ") + string.Join(", ", parts);
    }

    private static Table ConsoleTable(string title, IEnumerable<TableRow> rows)
    {
        // Titles and cells given as strings are parsed as markup, so text that may hold brackets
        // is escaped first.
        var table = new Table().Title(Markup.Escape(title));
        table.AddColumn("");
        foreach (var name in new[] { "seeds", "median", "quartiles", "lowest", "highest" }) table.AddColumn(new TableColumn(name).RightAligned());
        foreach (var row in rows)
        {
            // Without a summary the cells stay blank, as a 0:00 would look like a measured time.
            if (row.Summary is not { } s)
            {
                table.AddRow(Markup.Escape(row.What), "0", "", "", "", "");
                continue;
            }
            // The row decides the format: 95 is shown as 1:35 in a time row and as 95 in a count
            // row.
            string F(double v) => LevelTable.Format(v, row.IsTime);
            table.AddRow(Markup.Escape(row.What), s.Count.ToString(), F(s.Median), $"{F(s.Q1)} – {F(s.Q3)}", F(s.Min), F(s.Max));
        }
        return table;
    }
}
