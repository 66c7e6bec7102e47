using System.Diagnostics;
using System.Globalization;
using System.Text;
using SnackStack.Platform;

namespace SnackStack;

/// <summary>The figures of one run, printed as one JSON line by --stats.</summary>
public sealed record RunFigures(string Scene, int Level, int Money, int CompletedOrders, int OrdersServed,
    long Frames, double GameSeconds, double WallSeconds, double StartupMs,
    float P50, float P95, float P99, float Max, bool Saved = true, FramePhases? Phases = null,
    LevelChangeFrames? LevelChanges = null, FrameStats? PlayFrames = null)
{
    public string ToJson()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\"scene\":").Append(Quote(Scene));
        sb.Append(",\"level\":").Append(Level.ToString(ci));
        sb.Append(",\"money\":").Append(Money.ToString(ci));
        sb.Append(",\"completedOrders\":").Append(CompletedOrders.ToString(ci));
        sb.Append(",\"ordersServed\":").Append(OrdersServed.ToString(ci));
        sb.Append(",\"frames\":").Append(Frames.ToString(ci));
        sb.Append(",\"gameSeconds\":").Append(GameSeconds.ToString("0.###", ci));
        sb.Append(",\"wallSeconds\":").Append(WallSeconds.ToString("0.###", ci));
        sb.Append(",\"startupMs\":").Append(StartupMs.ToString("0.#", ci));
        sb.Append(",\"frameMs\":{\"p50\":").Append(P50.ToString("0.###", ci))
          .Append(",\"p95\":").Append(P95.ToString("0.###", ci))
          .Append(",\"p99\":").Append(P99.ToString("0.###", ci))
          .Append(",\"max\":").Append(Max.ToString("0.###", ci)).Append('}');
        sb.Append(",\"peakRssMb\":").Append(PeakRssMb().ToString("0.#", ci));
        // False while the last save could not be written: the figures above are then not on disk.
        sb.Append(",\"saved\":").Append(Saved ? "true" : "false");
        if (Phases != null) AppendPhases(sb, Phases);
        if (PlayFrames != null) AppendPlayFrames(sb, PlayFrames);
        if (LevelChanges != null) AppendLevelChanges(sb, LevelChanges);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// The window's frames with their swap ("presentedFrameMs", timed as a bare Raylib program times its
    /// frames), and each part of them ("phaseMs"), so a slow frame shows where its time went.
    /// </summary>
    private static void AppendPhases(StringBuilder sb, FramePhases phases)
    {
        sb.Append(",\"presentedFrameMs\":");
        AppendPercentiles(sb, phases.Frame, withP95: true);
        sb.Append(",\"phaseMs\":{");
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            if (phase != FramePhase.Update) sb.Append(',');
            sb.Append('"').Append(char.ToLowerInvariant(phase.ToString()[0])).Append(phase.ToString()[1..]).Append("\":");
            AppendPercentiles(sb, phases[phase], withP95: false);
        }
        sb.Append('}');
    }

    /// <summary>
    /// The frames of play ("playFrameMs", timed as "presentedFrameMs" is): the run's frames without those of the
    /// start scene, the level changes and the loading cover, with how many there were.
    /// </summary>
    private static void AppendPlayFrames(StringBuilder sb, FrameStats play)
    {
        sb.Append(",\"playFrames\":").Append(play.Count.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"playFrameMs\":");
        AppendPercentiles(sb, play, withP95: true);
    }

    /// <summary>
    /// The frames of the level changes ("levelChangeFrameMs": while a level loads behind the cover and the
    /// first second of the level it brings up), timed as "presentedFrameMs" is, with how many levels came up.
    /// </summary>
    private static void AppendLevelChanges(StringBuilder sb, LevelChangeFrames changes)
    {
        var ci = CultureInfo.InvariantCulture;
        sb.Append(",\"levelChanges\":").Append(changes.Changes.ToString(ci));
        sb.Append(",\"levelChangeFrameMs\":");
        AppendPercentiles(sb, changes.Frames, withP95: false);
    }

    private static void AppendPercentiles(StringBuilder sb, FrameStats stats, bool withP95)
    {
        var ci = CultureInfo.InvariantCulture;
        sb.Append("{\"p50\":").Append(stats.Percentile(50).ToString("0.###", ci));
        if (withP95) sb.Append(",\"p95\":").Append(stats.Percentile(95).ToString("0.###", ci));
        sb.Append(",\"p99\":").Append(stats.Percentile(99).ToString("0.###", ci))
          .Append(",\"max\":").Append(stats.Max.ToString("0.###", ci)).Append('}');
    }

    // Escaped as the serializer would, without starting the serializer for one string at the end of a run.
    private static string Quote(string s) => $"\"{System.Text.Json.JsonEncodedText.Encode(s)}\"";

    /// <summary>Peak resident memory of this process (VmHWM on Linux), in megabytes.</summary>
    public static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
