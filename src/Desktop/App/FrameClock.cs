namespace TorqueDash.Desktop.App;

/// <summary>
/// Turns real frame times into whole game ticks of 1/600 s, carrying the remainder to the next frame so
/// game time keeps pace with the wall clock. A huge frame (a stall, a dragged window) is clamped so the
/// game does not leap ahead.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>Longest real frame counted, seconds.</summary>
    public const double MaxFrameSeconds = 0.25;

    private double carried;

    /// <summary>Ticks to run for a frame that took <paramref name="realSeconds"/>; may be 0 for a very short frame.</summary>
    public int Advance(double realSeconds)
    {
        if (!(realSeconds > 0))
        {
            return 0;
        }

        carried += Math.Min(realSeconds, MaxFrameSeconds) * Engine.Timing.GameTime.TicksPerSecond;
        int ticks = (int)Math.Floor(carried);
        carried -= ticks;
        return ticks;
    }
}
