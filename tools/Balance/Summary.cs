namespace SnackStack.Balance;

/// <summary>
/// One figure over the seeds that have it: how many, the median and the spread (the quartiles, the
/// lowest and the highest). Quantiles interpolate between the two nearest values, as spreadsheets do.
/// </summary>
public sealed record Summary(int Count, double Median, double Q1, double Q3, double Min, double Max)
{
    public static Summary? Of(IEnumerable<double> values)
    {
        var sorted = values.Where(double.IsFinite).OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return null;
        return new Summary(sorted.Length, Quantile(sorted, 0.5), Quantile(sorted, 0.25), Quantile(sorted, 0.75), sorted[0], sorted[^1]);
    }

    /// <summary>The q-quantile (0 to 1) of values sorted from low to high.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double q)
    {
        if (sorted.Count == 0) throw new ArgumentException("no values", nameof(sorted));
        double at = Math.Clamp(q, 0, 1) * (sorted.Count - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }
}
