/*
 * Reads percentiles off a sorted copy, so the caller's array keeps its order.
 */
namespace Kerbside.Bench.Render;

/// <summary>Percentiles of frame times.</summary>
internal static class Stats
{
    public static double Median(double[] t) => Percentile(t, 0.5);

    public static double P99(double[] t) => Percentile(t, 0.99);

    private static double Percentile(double[] t, double q)
    {
        if (t.Length == 0)
        {
            return double.NaN;
        }
        var s = (double[])t.Clone();
        Array.Sort(s);
        // No interpolation: for four values the median is index 2, the upper middle one.
        return s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    }
}
