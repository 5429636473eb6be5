namespace TorqueDash.Engine.Timing;

/// <summary>
/// Game time as a whole number of ticks of 1/600 s, so every wait the game uses (0.75 s, 0.12 s, 2.7 s)
/// and a 1/60 s frame are exact and a wait lands on the same frame in every run.
/// </summary>
public sealed class GameTime
{
    /// <summary>Ticks per second.</summary>
    public const int TicksPerSecond = 600;

    /// <summary>Ticks since the runtime started, at the start of the current frame.</summary>
    public long Ticks { get; private set; }

    /// <summary>Frames run so far; the current frame's number.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of the current frame, in ticks.</summary>
    public int DeltaTicks { get; private set; }

    /// <summary>Length of the current frame, in seconds.</summary>
    public float DeltaTime => DeltaTicks / (float)TicksPerSecond;

    /// <summary>Seconds since the runtime started.</summary>
    public double Seconds => Ticks / (double)TicksPerSecond;

    /// <summary>Converts seconds to the nearest whole number of ticks.</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);

    internal void Advance(int deltaTicks)
    {
        DeltaTicks = deltaTicks;
        Ticks += deltaTicks;
        FrameCount++;
    }
}
