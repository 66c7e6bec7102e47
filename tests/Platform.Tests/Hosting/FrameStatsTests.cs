/*
 * Checks FrameStats percentiles against a plainly sorted copy of the same samples, and the
 * trimming of old samples when a limit is given.
 */
namespace SnackStack.Platform.Tests.Hosting;

public class FrameStatsTests
{
    [Theory]
    [InlineData(1, 1000)]     // all different
    [InlineData(2, 1000)]     // mostly the same few values, as frame times are
    [InlineData(3, 1)]
    [InlineData(4, 36000)]
    public void Percentiles_are_the_sorted_samples_at_their_rank_whatever_order_they_are_asked_in(int seed, int count)
    {
        var random = new Random(seed);
        var stats = new FrameStats();
        var all = new List<float>();
        for (int i = 0; i < count; i++)
        {
            // Seed 2 draws from just four values, so the ranking meets long runs of duplicates.
            float ms = seed == 2 ? random.Next(4) * 0.004f : (float)random.NextDouble() * 20f;
            stats.Add(ms);
            all.Add(ms);
        }
        all.Sort();
        foreach (double p in new[] { 99.0, 50, 95, 0, 100, 99, 12.5, 50 })
        {
            // Nearest rank: 12.5 of 1000 samples gives ceil(125) - 1 = 124, and 0 gives -1,
            // clamped to 0.
            int rank = Math.Clamp((int)Math.Ceiling(p / 100.0 * count) - 1, 0, count - 1);
            Assert.Equal(all[rank], stats.Percentile(p));
        }
        Assert.Equal(all[^1], stats.Max);

        // A sample added after percentiles were read must still count in the next one.
        stats.Add(-1f);
        Assert.Equal(-1f, stats.Percentile(0));
    }

    [Fact]
    public void Limited_stats_keep_only_the_newest_samples_and_rank_those()
    {
        var stats = new FrameStats(keep: 5000);
        for (int i = 0; i < 20000; i++) stats.Add(i);

        Assert.InRange(stats.Count, 5000, 5000 + 4096);
        Assert.Equal(19999f, stats.Last);
        Assert.Equal(19999f, stats.Max);
        // Samples equal their index, so with 5000 kept the smallest is 15000.
        Assert.Equal(20000 - stats.Count, stats.Percentile(0));
    }
}
