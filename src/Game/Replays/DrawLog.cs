using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Replays;

/// <summary>
/// The shared generator with its draws noted: every draw goes to the generator in place, as before, and its range and
/// result are kept from the race scene's load on, so a replay can start from a seed that draws the same (the career's
/// generator has run through the races before, so no seed names its state).
/// </summary>
public sealed class DrawLog : Random
{
    /// <summary>Most seeds tried: a career race draws its layout, jump and opponents, a few hundred outcomes in all.</summary>
    public const int SeedsTried = 200_000;

    private readonly Random inner;
    private readonly List<(int Min, int Max, int Value)> draws = new();
    private bool unmatched;

    private DrawLog(Random inner) => this.inner = inner;

    /// <summary>Draws noted since the log began.</summary>
    public int Count => draws.Count;

    /// <summary>Notes the runtime's draws from now on (the log already in place starts again).</summary>
    public static DrawLog Begin(GameRuntime runtime)
    {
        var log = runtime.Random as DrawLog ?? new DrawLog(runtime.Random);
        log.draws.Clear();
        log.unmatched = false;
        runtime.UseGenerator(log);
        return log;
    }

    /// <summary>
    /// The first seed from 1 on whose fresh generator draws what was drawn since the log began, in order; null when a
    /// draw was of a kind a seed is not matched on, or no seed within <see cref="SeedsTried"/> draws the same.
    /// </summary>
    public int? Seed()
    {
        if (unmatched)
        {
            return null;
        }

        for (int seed = 1; seed <= SeedsTried; seed++)
        {
            if (Draws(new Random(seed)))
            {
                return seed;
            }
        }

        return null;
    }

    public override int Next(int minValue, int maxValue)
    {
        int value = inner.Next(minValue, maxValue);
        draws.Add((minValue, maxValue, value));
        return value;
    }

    // a seeded generator draws Next(max) as Next(0, max), so the seed is matched on that
    public override int Next(int maxValue)
    {
        int value = inner.Next(maxValue);
        draws.Add((0, maxValue, value));
        return value;
    }

    public override int Next() => Unmatched(inner.Next());

    public override long NextInt64() => Unmatched(inner.NextInt64());

    public override long NextInt64(long maxValue) => Unmatched(inner.NextInt64(maxValue));

    public override long NextInt64(long minValue, long maxValue) => Unmatched(inner.NextInt64(minValue, maxValue));

    public override double NextDouble() => Unmatched(inner.NextDouble());

    public override float NextSingle() => Unmatched(inner.NextSingle());

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        unmatched = true;
        inner.NextBytes(buffer);
    }

    protected override double Sample() => Unmatched(inner.NextDouble());

    private bool Draws(Random fresh)
    {
        for (int i = 0; i < draws.Count; i++)
        {
            if (fresh.Next(draws[i].Min, draws[i].Max) != draws[i].Value)
            {
                return false;
            }
        }

        return true;
    }

    private T Unmatched<T>(T value)
    {
        unmatched = true;
        return value;
    }
}
