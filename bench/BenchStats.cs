using System.Globalization;

namespace Rattlejar.Bench;

/// <summary>The statistics and the output lines every bench shares: means, the 99th percentile, the median, and the
/// "name: value" lines (invariant culture, so every machine prints the same).</summary>
public static class BenchStats
{
    /// <summary>The mean; 0 for no samples.</summary>
    public static double Mean(IReadOnlyList<double> xs) => xs.Count == 0 ? 0 : xs.Average();

    /// <summary>The smallest sample that at least 99% of the samples are at or below (nearest rank); 0 for none.</summary>
    public static double P99(IReadOnlyList<double> xs)
    {
        if (xs.Count == 0) return 0;
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * 0.99) - 1)];
    }

    /// <summary>The middle sample, or the mean of the two middle ones for an even count.</summary>
    public static double Median(IReadOnlyList<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }

    /// <summary>"name: value" with a whole number as it is and anything else to four decimals.</summary>
    public static void Print(string name, double value) =>
        Console.WriteLine(name + ": " + value.ToString(value == Math.Floor(value) && Math.Abs(value) < 1e9 ? "0" : "0.0000", CultureInfo.InvariantCulture));

    /// <summary>"name: value" with at most three decimals.</summary>
    public static void PrintCompact(string name, double value) =>
        Console.WriteLine(name + ": " + value.ToString("0.###", CultureInfo.InvariantCulture));
}
