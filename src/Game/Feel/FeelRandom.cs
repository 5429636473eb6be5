namespace TorqueDash.Game.Feel;

/// <summary>The feel layer's own small generator, so effects never take draws from the game's shared one (which decides courses and opponents).</summary>
internal struct FeelRandom
{
    private uint state;

    public FeelRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;
}
