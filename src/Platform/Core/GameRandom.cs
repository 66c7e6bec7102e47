using System.Numerics;

namespace SnackStack.Platform;

/// <summary>Every random draw of a run, from one seed, so that a run can be replayed.</summary>
public sealed class GameRandom
{
    // xoshiro256** seeded through splitmix64: small neighbouring seeds give unrelated streams, which the
    // platform's seeded generator does not (customers of seed 5 all wore the same look).
    private ulong s0, s1, s2, s3;

    public GameRandom(int seed)
    {
        ulong x = (ulong)(uint)seed;
        s0 = SplitMix(ref x); s1 = SplitMix(ref x); s2 = SplitMix(ref x); s3 = SplitMix(ref x);
    }

    /// <summary>Where the stream stands: a state snapshot puts it back after reading properties that draw.</summary>
    internal (ulong, ulong, ulong, ulong) State
    {
        get => (s0, s1, s2, s3);
        set => (s0, s1, s2, s3) = value;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong NextULong()
    {
        ulong result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        ulong t = s1 << 17;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 45);
        return result;
    }

    private double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));


    /// <summary>An integer in [min, max), as the engines we model define it.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : minInclusive + (int)(NextDouble() * ((long)maxExclusive - minInclusive));

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)NextDouble() * (max - min);

    public float Value => (float)NextDouble();

    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = (int)(NextDouble() * (i + 1));
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
