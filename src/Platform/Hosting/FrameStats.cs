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
        ranked = null;
    }

    public int Count => samples.Count;

    /// <summary>The newest sample; 0 before the first.</summary>
    public float Last => samples.Count > 0 ? samples[^1] : 0f;

    // A copy of the samples, each percentile picked out of it in place (a long run has hundreds of thousands
    // of frames, and sorting them all took longer at the end of a headless run than a second of its frames).
    private float[]? ranked;

    /// <summary>The sample at rank <paramref name="p"/> percent of the sorted samples (100: the largest).</summary>
    public float Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        ranked ??= samples.ToArray();
        int idx = (int)Math.Ceiling(p / 100.0 * ranked.Length) - 1;
        return Select(ranked, Math.Clamp(idx, 0, ranked.Length - 1));
    }

    /// <summary>Reorders <paramref name="a"/> so that its k-th smallest value stands at k, and answers it.</summary>
    private static float Select(float[] a, int k)
    {
        int lo = 0, hi = a.Length - 1;
        while (lo < hi)
        {
            float x = MedianOfThree(a[lo], a[lo + (hi - lo) / 2], a[hi]);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < x) i++;
                while (x < a[j]) j--;
                if (i <= j)
                {
                    (a[i], a[j]) = (a[j], a[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else break;
        }
        return a[k];
    }

    private static float MedianOfThree(float a, float b, float c) =>
        a < b ? (b < c ? b : a < c ? c : a) : (a < c ? a : b < c ? c : b);

    public float Max => Percentile(100);
}
