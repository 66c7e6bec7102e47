/*
 * Writes the results of a run to a folder as Markdown, CSV files and charts. Write goes through
 * the level tables once, adding each level's section to the Markdown text and writing its CSV and
 * charts on the way, then saves report.md and finally the samples. Markdown cells use the rounded
 * display format of LevelTable, while the CSV files keep seconds to three decimals through Num.
 * The CSV writers sort runs by seed, because the records arrive in whatever order the parallel
 * games ended.
 */
using System.Globalization;
using System.Text;

namespace SnackStack.Balance;

/// <summary>
/// The report folder: report.md (how the run was made and a table per level), levelN.csv (each seed's
/// figures), samples.csv (every once-a-second sample) and two charts per level.
/// </summary>
public static class ReportWriter
{
    /// <summary>
    /// Under a culture with a decimal comma, a number such as 12,5 would split into two CSV fields.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// Creates the folder if needed and does not empty it: report.md and the CSV files are
    /// overwritten, but files left by an earlier run on other levels stay.
    /// </summary>
    public static void Write(string dir, BalanceOptions options, IReadOnlyList<LevelTable> tables, TableRow whole,
        IReadOnlyList<string> notes, TimeSpan wall)
    {
        Directory.CreateDirectory(dir);
        var md = new StringBuilder();
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine($"`tools/balance.sh {options.CommandLine}`, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.").AppendLine();
        // No more games run at once than there are seeds, so 8 jobs on 3 seeds are reported as 3.
        md.AppendLine($"{options.Seeds} seeds ({options.FirstSeed} to {options.LastSeed}), levels {options.FirstLevel} to {options.LastLevel}, each game from a fresh save at level {options.FirstLevel}, " +
            $"played by the autoplayer headless; {Math.Min(options.Jobs, options.Seeds)} at once, {wall.TotalSeconds:0.0} wall seconds. " +
            $"Times are game minutes:seconds from the level's start (the world's clock, which stands still under an ad); " +
            $"a level not finished in {options.MaxMinutes} game minutes is given up. Spread: quartiles and the lowest and highest seed. " +
            "Orders and money are over the seeds that finished the level.");
        md.AppendLine();
        foreach (var table in tables)
        {
            md.AppendLine($"## Level {table.Level}").AppendLine();
            md.AppendLine($"Finished on {table.Finished} of {table.Seeds} seeds ({table.Runs.Count} started it).").AppendLine();
            md.Append(Markdown(table.Rows)).AppendLine();
            // The links are relative to report.md, and their names must match the paths passed to
            // Charts.Write below.
            md.AppendLine($"![money](level{table.Level}-money.png)").AppendLine();
            md.AppendLine($"![orders](level{table.Level}-orders.png)").AppendLine();
            WriteCsv(Path.Combine(dir, $"level{table.Level}.csv"), table);
            Charts.Write(table, Path.Combine(dir, $"level{table.Level}-money.png"), Path.Combine(dir, $"level{table.Level}-orders.png"));
        }
        // With a single level this section would add little to the level's own table, so it is
        // left out, as on the console.
        if (options.LevelCount > 1)
        {
            md.AppendLine($"## Levels {options.FirstLevel} to {options.LastLevel} in all").AppendLine();
            md.AppendLine($"All finished on {whole.Summary?.Count ?? 0} of {options.Seeds} seeds; start-up and the loading between levels count.").AppendLine();
            md.Append(Markdown([whole])).AppendLine();
        }
        // Levels without a table are found by comparing with the range asked for: range 1 to 5
        // with tables for 1 to 3 gives "4, 5".
        var played = tables.Select(t => t.Level).ToHashSet();
        var never = Enumerable.Range(options.FirstLevel, options.LevelCount).Where(l => !played.Contains(l)).ToList();
        if (never.Count > 0) md.AppendLine($"No seed started level {string.Join(", ", never)}.").AppendLine();
        if (notes.Count > 0)
        {
            md.AppendLine("## What stopped games early").AppendLine();
            foreach (var note in notes) md.AppendLine($"- {note}");
        }
        // Saved after the level files, so an exception while writing one of those leaves no new
        // report.md.
        File.WriteAllText(Path.Combine(dir, "report.md"), md.ToString());
        WriteSamples(Path.Combine(dir, "samples.csv"), tables);
    }

    /// <summary>A table in Markdown: one line per figure, its median and its spread.</summary>
    public static string Markdown(IEnumerable<TableRow> rows)
    {
        var md = new StringBuilder();
        md.AppendLine("| | seeds | median | quartiles | lowest | highest |");
        md.AppendLine("|---|---:|---:|---:|---:|---:|");
        foreach (var row in rows)
        {
            // A figure that no seed has keeps its line, with a count of 0 and empty cells, so the
            // columns still line up.
            if (row.Summary is not { } s)
            {
                md.AppendLine($"| {row.What} | 0 | | | | |");
                continue;
            }
            string F(double v) => LevelTable.Format(v, row.IsTime);
            md.AppendLine($"| {row.What} | {s.Count} | {F(s.Median)} | {F(s.Q1)} – {F(s.Q3)} | {F(s.Min)} | {F(s.Max)} |");
        }
        return md.ToString();
    }

    /// <summary>
    /// Writes one line per seed that started the level, finished or not. The zone columns come from
    /// the table's rows, so every line has the same columns in the same order, even for zones that
    /// its seed never opened.
    /// </summary>
    private static void WriteCsv(string path, LevelTable table)
    {
        var zones = table.ZoneRows.Select(r => r.What).ToList();
        var csv = new StringBuilder();
        // These names must stay in step with the order of the values appended for each run below;
        // the zone columns follow them and the stop reason comes last.
        csv.Append("seed,finished,finish_seconds,played_seconds,orders,money_earned,longest_without_purchase_seconds,errors");
        foreach (var z in zones) csv.Append(',').Append(Quote(z));
        csv.AppendLine(",stopped_because");
        foreach (var run in table.Runs.OrderBy(r => r.Seed))
        {
            csv.Append(Invariant, $"{run.Seed},{(run.FinishSeconds != null ? 1 : 0)},{Num(run.FinishSeconds)},{Num(run.PlayedSeconds)},{run.Orders},{run.MoneyEarned},{Num(run.LongestWithoutPurchase)},{run.Errors}");
            foreach (var z in zones)
            {
                // Matched by label, since the column names were made by the same LevelTable.Label;
                // a change to how rows are named has to go through that method or the cells come
                // out empty.
                var opening = run.Zones.Find(o => LevelTable.Label(o.Id, o.Kind) == z);
                // An empty cell means the zone did not open in that game, which a 0 would confuse
                // with opening at the very start.
                csv.Append(',').Append(Num(opening?.Seconds));
            }
            csv.Append(',').AppendLine(Quote(run.StoppedBecause ?? ""));
        }
        File.WriteAllText(path, csv.ToString());
    }

    /// <summary>
    /// Lines go straight to the file instead of being gathered in memory first, as there is one for
    /// each sample of each seed and level. Within a run they keep the order in which they were
    /// taken.
    /// </summary>
    private static void WriteSamples(string path, IReadOnlyList<LevelTable> tables)
    {
        using var file = new StreamWriter(path);
        file.WriteLine("level,seed,seconds,money,orders");
        foreach (var table in tables)
            foreach (var run in table.Runs.OrderBy(r => r.Seed))
                foreach (var s in run.Samples)
                    file.WriteLine(string.Create(Invariant, $"{table.Level},{run.Seed},{s.Seconds:0.###},{s.Money},{s.Orders}"));
    }

    /// <summary>
    /// At most three decimals, without trailing zeros: 12.3456 gives 12.346, 12 gives 12, and null
    /// gives an empty field.
    /// </summary>
    private static string Num(double? value) => value is { } v ? v.ToString("0.###", Invariant) : "";

    /// <summary>
    /// Quotes a field that holds a comma or a quote and doubles the quotes inside. The stop reason
    /// for a level that did not start needs this: its "level_start" is written as ""level_start""
    /// within a quoted field.
    /// </summary>
    private static string Quote(string text) => text.Contains(',') || text.Contains('"') ? "\"" + text.Replace("\"", "\"\"") + "\"" : text;
}
