using System.Diagnostics;

namespace SnackStack.Platform;

/// <summary>Frame work times in milliseconds, for the --stats line.</summary>
public sealed class FrameStats
{
    private readonly List<float> samples = new(1 << 14);
    private readonly Stopwatch watch = new();

    public void Begin() => watch.Restart();

    public void End() => samples.Add((float)watch.Elapsed.TotalMilliseconds);

    /// <summary>Adds a time measured elsewhere.</summary>
    public void Add(float milliseconds) => samples.Add(milliseconds);

    public int Count => samples.Count;

    public float Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    public float Max => samples.Count == 0 ? 0 : samples.Max();
}
