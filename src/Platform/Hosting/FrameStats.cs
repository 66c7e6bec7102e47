using System.Diagnostics;

namespace SnackStack.Platform;

/// <summary>
/// Frame work times in milliseconds, for the --stats line. The samples are kept in blocks of a fixed size, so
/// that a long run neither copies them into ever larger arrays nor leaves the old ones behind as garbage; one
/// made with a limit keeps only about that many of the newest (a window played for hours without --stats would
/// otherwise hold every frame's times, some 30 bytes a frame, for nothing).
/// </summary>
public sealed class FrameStats
{
    /// <summary>Samples in a block: 16 KB, small enough never to be a large object.</summary>
    private const int BlockSize = 4096;

    private readonly List<float[]> blocks = new();
    private readonly int maxBlocks;
    private int inLast = BlockSize;
    private readonly Stopwatch watch = new();

    /// <summary>Keeps every sample.</summary>
    public FrameStats() : this(int.MaxValue) { }

    /// <summary>Keeps at least the newest <paramref name="keep"/> samples and fewer than a block more.</summary>
    public FrameStats(int keep) => maxBlocks = keep >= int.MaxValue - BlockSize ? int.MaxValue : keep / BlockSize + 1;

    public void Begin() => watch.Restart();

    public void End() => Add((float)watch.Elapsed.TotalMilliseconds);

    /// <summary>Adds a time measured elsewhere.</summary>
    public void Add(float milliseconds)
    {
        if (inLast == BlockSize)
        {
            if (blocks.Count == maxBlocks)
            {
                var oldest = blocks[0];
                blocks.RemoveAt(0);
                blocks.Add(oldest);
            }
            else blocks.Add(new float[BlockSize]);
            inLast = 0;
        }
        blocks[^1][inLast++] = milliseconds;
        ranked = null;
    }

    /// <summary>Samples kept.</summary>
    public int Count => blocks.Count == 0 ? 0 : (blocks.Count - 1) * BlockSize + inLast;

    /// <summary>The sample at <paramref name="index"/> among those kept, oldest first.</summary>
    public float this[int index] => blocks[index / BlockSize][index % BlockSize];

    /// <summary>The newest sample; 0 before the first.</summary>
    public float Last => blocks.Count > 0 ? blocks[^1][inLast - 1] : 0f;

    // A copy of the samples, each percentile picked out of it in place (a long run has hundreds of thousands
    // of frames, and sorting them all took longer at the end of a headless run than a second of its frames).
    private float[]? ranked;

    /// <summary>The sample at rank <paramref name="p"/> percent of the sorted samples (100: the largest).</summary>
    public float Percentile(double p)
    {
        if (Count == 0) return 0;
        ranked ??= Samples();
        int idx = (int)Math.Ceiling(p / 100.0 * ranked.Length) - 1;
        return Select(ranked, Math.Clamp(idx, 0, ranked.Length - 1));
    }

    private float[] Samples()
    {
        var all = new float[Count];
        for (int b = 0; b < blocks.Count; b++)
            Array.Copy(blocks[b], 0, all, b * BlockSize, b == blocks.Count - 1 ? inLast : BlockSize);
        return all;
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
