using ScottPlot;

namespace SnackStack.Balance;

/// <summary>
/// The charts of one level: money in hand and orders served over game minutes, one line per seed, each
/// zone purchase marked on its seed's line (a shop zone, a zone the next level waits for, a worker), and
/// the median finish as a dashed line.
/// </summary>
public static class Charts
{
    public const int Width = 1200, Height = 640;

    public static void Write(LevelTable table, string moneyPath, string ordersPath)
    {
        Draw(table, "money in hand", s => s.Money).SavePng(moneyPath, Width, Height);
        Draw(table, "orders served", s => s.Orders).SavePng(ordersPath, Width, Height);
    }

    private static Plot Draw(LevelTable table, string what, Func<Sample, int> value)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        var runs = table.Runs.OrderBy(r => r.Seed).ToList();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Samples.Count == 0) continue;
            var color = palette.GetColor(i).WithAlpha(0.55);
            var line = plot.Add.Scatter(run.Samples.Select(s => s.Seconds / 60).ToArray(), run.Samples.Select(s => (double)value(s)).ToArray());
            line.Color = color;
            line.LineWidth = 1.5f;
            line.MarkerSize = 0;
            foreach (var kind in Enum.GetValues<ZoneKind>())
            {
                var zones = run.Zones.Where(z => z.Kind == kind).ToList();
                if (zones.Count == 0) continue;
                var marks = plot.Add.Markers(zones.Select(z => z.Seconds / 60).ToArray(),
                    zones.Select(z => (double)value(At(run, z.Seconds))).ToArray(), Shape(kind), 9, color.WithAlpha(0.9));
                marks.LegendText = "";
            }
        }
        AddLegend(plot);
        string finished = $"{table.Finished} of {table.Seeds} seeds finished";
        if (Summary.Of(runs.Where(r => r.FinishSeconds != null).Select(r => r.FinishSeconds!.Value)) is { } finish)
        {
            plot.Add.VerticalLine(finish.Median / 60, 2, Colors.Black.WithAlpha(0.7), LinePattern.Dashed);
            finished += $", median finish {LevelTable.Format(finish.Median, true)}, dashed";
        }
        plot.Title($"Level {table.Level}: {what} ({finished})");
        plot.XLabel("game minutes since the level started");
        plot.YLabel(what);
        plot.Axes.Margins(0.01, 0.05);
        plot.Axes.SetLimitsY(0, double.NaN);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>The legend shows what the marks mean, not the seeds: one grey entry per kind of purchase.</summary>
    private static void AddLegend(Plot plot)
    {
        foreach (var kind in Enum.GetValues<ZoneKind>())
        {
            var item = new LegendItem
            {
                LabelText = kind switch { ZoneKind.Worker => "worker hired", ZoneKind.Gate => "zone the next level waits for", _ => "zone bought" },
                MarkerShape = Shape(kind),
                MarkerSize = 9,
                MarkerColor = Colors.DimGray,
                LineWidth = 0,
            };
            plot.Legend.ManualItems.Add(item);
        }
    }

    private static MarkerShape Shape(ZoneKind kind) => kind switch
    {
        ZoneKind.Worker => MarkerShape.FilledTriangleUp,
        ZoneKind.Gate => MarkerShape.FilledDiamond,
        _ => MarkerShape.FilledCircle,
    };

    /// <summary>The last sample taken at or before a moment of the level.</summary>
    private static Sample At(LevelRecord run, double seconds)
    {
        var found = run.Samples[0];
        foreach (var s in run.Samples)
        {
            if (s.Seconds > seconds + 1e-6) break;
            found = s;
        }
        return found;
    }
}
