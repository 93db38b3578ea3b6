using System.Globalization;

namespace JellyRain.GameBench;

/// <summary>Mean, percentiles and extremes of a series of timings.</summary>
public sealed class Stats
{
    private readonly double[] sorted;

    public Stats(IEnumerable<double> values)
    {
        sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) throw new ArgumentException("no values");
    }

    public int Count => sorted.Length;
    public double Mean => sorted.Average();
    public double Min => sorted[0];
    public double Max => sorted[^1];
    public double Median => Percentile(50);

    /// <summary>The value below which p percent of the values lie (nearest rank).</summary>
    public double Percentile(double p)
    {
        int rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static string Ms(double ms) => ms.ToString(ms < 10 ? "0.00" : ms < 100 ? "0.0" : "0", CultureInfo.InvariantCulture);

    public static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
