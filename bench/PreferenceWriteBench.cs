using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Mathematics.OutlierDetection;
using SnackStack.Platform;

namespace SnackStack.Bench;

/// <summary>
/// One saved value and its flush to disk (temporary file, fsync, rename), as the game does on every
/// change. Each iteration is one write, so the percentiles are per write; no outlier is dropped,
/// because the slow writes are what the budget (p99 under 2 ms) is about.
/// </summary>
[Config(typeof(PerWriteConfig))]
public class PreferenceWriteBench
{
    private string dataDir = "";
    private FilePreferences prefs = null!;
    private int money;
    private string[] stores = [];

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "snackstack-bench-" + Guid.NewGuid().ToString("N"));
        var opened = FilePreferences.Open(dataDir, new MemoryLog());
        prefs = opened.Preferences ?? throw new InvalidOperationException(opened.Message);
        // A save as a level in progress has it: every key written once.
        prefs.SetInt("money", 0);
        prefs.SetInt("last_level", 3);
        prefs.SetInt("last_tutorial_step", 0);
        prefs.SetInt("COMPLETE_ORDERS_COUNT", 12);
        prefs.SetInt("audio", 1);
        prefs.SetInt("vibro", 1);
        prefs.SetInt("RATE_US_COMPLETE", 0);
        prefs.SetString("RATE_US_LAST_SHOW", EsDate.Format(new DateTime(2026, 12, 15, 20, 30, 0)));
        prefs.SetString("OPEN_RECIPES", "{\"Elements\":[\"juice\",\"burger\",\"fries\",\"hotdog\"]}");
        prefs.SetString("level_drop_objects", "{\"Elements\":[{\"Id\":\"zone_1\",\"Store\":[{\"Count\":40,\"DropName\":\"money\"}]},{\"Id\":\"zone_2\",\"Store\":[{\"Count\":15,\"DropName\":\"money\"}]}]}");
        prefs.SetString("last_processing_drop", "{\"Elements\":[{\"Id\":\"tomato_bed\",\"Input\":0,\"Output\":6},{\"Id\":\"grill\",\"Input\":3,\"Output\":2}]}");
        prefs.Flush();
        // Two carried stores to alternate between, so every write changes the value.
        stores = new[] { 1, 2 }.Select(n => $"{{\"Elements\":[{{\"Count\":{n},\"DropName\":\"juice\"}},{{\"Count\":4,\"DropName\":\"burger\"}}]}}").ToArray();
    }

    [Benchmark(Description = "SetInt money + Flush")]
    public void WriteMoney()
    {
        prefs.SetInt("money", ++money);
        prefs.Flush();
    }

    [Benchmark(Description = "SetString player_store + Flush")]
    public void WriteStore()
    {
        prefs.SetString("player_store", stores[++money & 1]);
        prefs.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        prefs.Dispose();
        Directory.Delete(dataDir, recursive: true);
    }

    private sealed class PerWriteConfig : ManualConfig
    {
        public PerWriteConfig()
        {
            // In process: the generated project of an out-of-process run cannot find this one, whose
            // assembly name differs from its project file's name.
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(20)
                .WithIterationCount(400)
                .WithOutlierMode(OutlierMode.DontRemove));
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        }
    }
}

/// <summary>A percentile of the per-iteration times, for the ones BenchmarkDotNet has no column for.</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => $"{nameof(PercentileColumn)}.P{percentile}";
    public string ColumnName => $"P{percentile}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => $"Percentile {percentile} of the iteration times";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics == null) return "NA";
        double microseconds = statistics.Percentiles.Percentile(percentile) / 1000.0;
        return microseconds.ToString("N1", CultureInfo.InvariantCulture) + " us";
    }
}
