using System.Diagnostics;

namespace TorqueDash.Bench;

/// <summary>
/// How every bench measures: warm up by wall time (the JIT's tiers and the caches settle by time, not by a
/// frame count), then take samples; and when two sides are compared, alternate them in rounds so a busy
/// neighbour on the machine slows both alike. Figures are medians with their spread over rounds.
/// </summary>
internal static class Samples
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="seconds"/> of wall time have passed.</summary>
    public static void WarmUp(double seconds, Action step)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            step();
        }
    }

    /// <summary>The value below which <paramref name="fraction"/> of the sorted samples lie.</summary>
    public static double Percentile(double[] sorted, double fraction) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)(sorted.Length * fraction), 0, sorted.Length - 1)];

    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return Percentile(sorted, 0.5);
    }

    /// <summary>"median (min-max)" of per-round figures.</summary>
    public static string Spread(double[] rounds, string format)
    {
        if (rounds.Length == 0)
        {
            return "-";
        }

        var sorted = (double[])rounds.Clone();
        Array.Sort(sorted);
        string median = Percentile(sorted, 0.5).ToString(format);
        return rounds.Length == 1 ? median : $"{median} ({sorted[0].ToString(format)}-{sorted[^1].ToString(format)})";
    }

    /// <summary>
    /// Interleaved A/B: <paramref name="rounds"/> rounds, each timing <paramref name="batch"/> calls of both
    /// sides (which goes first alternates), returning seconds per call of every round for each side.
    /// </summary>
    public static (double[] A, double[] B) Interleave(int rounds, int batch, Action a, Action b)
    {
        var resultA = new double[rounds];
        var resultB = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 0)
            {
                resultA[r] = Time(batch, a);
                resultB[r] = Time(batch, b);
            }
            else
            {
                resultB[r] = Time(batch, b);
                resultA[r] = Time(batch, a);
            }
        }

        return (resultA, resultB);
    }

    /// <summary>Seconds per call of <paramref name="count"/> calls.</summary>
    public static double Time(int count, Action step)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            step();
        }

        return Stopwatch.GetElapsedTime(t0).TotalSeconds / count;
    }
}
