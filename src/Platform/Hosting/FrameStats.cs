using System.Diagnostics;

namespace SnackStack.Platform;

/// <summary>Frame work times in milliseconds, for the --stats line.</summary>
public sealed class FrameStats
{
    private readonly List<float> samples = new(1 << 14);
    private readonly Stopwatch watch = new();

    public void Begin() => watch.Restart();

    public void End() => Add((float)watch.Elapsed.TotalMilliseconds);

    /// <summary>Adds a time measured elsewhere.</summary>
    public void Add(float milliseconds)
    {
        samples.Add(milliseconds);
        sorted = null;
    }

    public int Count => samples.Count;

    /// <summary>The newest sample; 0 before the first.</summary>
    public float Last => samples.Count > 0 ? samples[^1] : 0f;

    // Sorted once for all the percentiles of a line: a long run has hundreds of thousands of frames.
    private float[]? sorted;

    public float Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        if (sorted == null)
        {
            sorted = samples.ToArray();
            Array.Sort(sorted);
        }
        int idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    public float Max => Percentile(100);
}
