namespace TorqueDash.Game.Tests.Modes;

/// <summary>Pearson's chi-square against an even spread, at a 0.1 % false-alarm level.</summary>
public static class Uniformity
{
    // upper 0.1 % points of the chi-square distribution, by degrees of freedom
    private static readonly Dictionary<int, double> critical = new()
    {
        [1] = 10.83, [2] = 13.82, [3] = 16.27, [4] = 18.47, [13] = 34.53,
    };

    public static double ChiSquare(IReadOnlyList<int> counts)
    {
        double expected = counts.Sum() / (double)counts.Count;
        return counts.Sum(n => (n - expected) * (n - expected) / expected);
    }

    public static void AssertEven(IReadOnlyList<int> counts, string what)
    {
        Assert.All(counts, n => Assert.True(n > 0, $"{what}: a reachable slot never came up ({string.Join(", ", counts)})"));
        double chi = ChiSquare(counts);
        double limit = critical[counts.Count - 1];
        Assert.True(chi < limit, $"{what}: counts {string.Join(", ", counts)} are uneven (chi-square {chi:F1}, limit {limit})");
    }
}
