namespace TorqueDash.Engine.Timing;

/// <summary>What a <see cref="TimedSequence"/> step waits for before the next step.</summary>
public readonly struct Wait
{
    private Wait(long ticks, bool nextFrame)
    {
        Ticks = ticks;
        IsNextFrame = nextFrame;
    }

    /// <summary>The wait in ticks (1/600 s).</summary>
    public long Ticks { get; }

    /// <summary>Wait exactly one frame.</summary>
    public bool IsNextFrame { get; }

    /// <summary>Waits the given seconds of game time, counted from when the wait was due to begin.</summary>
    public static Wait Seconds(double seconds) => new(GameTime.ToTicks(seconds), false);

    /// <summary>Waits one frame.</summary>
    public static Wait NextFrame => new(0, true);
}
