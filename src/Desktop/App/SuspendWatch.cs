using System.Diagnostics;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Tells a frame that follows a suspend: the process stopped and resumed (the steady clock jumps) or the machine
/// slept or its clock was set (the wall clock jumps). Only the wait between frames counts, from just before a
/// frame is shown to the start of the next, so a slow scene load or a first draw is never taken for one.
/// </summary>
internal sealed class SuspendWatch(Func<long>? steadyTicks = null, Func<DateTime>? wallClock = null)
{
    /// <summary>A wait between two frames this long, seconds, is a suspend.</summary>
    public const double Seconds = 3;

    private readonly Func<long> steady = steadyTicks ?? Stopwatch.GetTimestamp;
    private readonly Func<DateTime> wall = wallClock ?? (() => DateTime.UtcNow);
    private long steadyAt;
    private DateTime wallAt;
    private bool waiting;

    /// <summary>The last gap taken for a suspend, seconds.</summary>
    public double LastGap { get; private set; }

    /// <summary>The frame is done; the wait for the next one starts.</summary>
    public void Waiting()
    {
        steadyAt = steady();
        wallAt = wall();
        waiting = true;
    }

    /// <summary>At the start of a frame: whether the wait since <see cref="Waiting"/> was a suspend.</summary>
    public bool Resumed()
    {
        if (!waiting)
        {
            return false;
        }

        waiting = false;
        double steadyGap = (steady() - steadyAt) / (double)Stopwatch.Frequency;
        double wallGap = Math.Abs((wall() - wallAt).TotalSeconds);
        double gap = Math.Max(steadyGap, wallGap);
        if (gap < Seconds)
        {
            return false;
        }

        LastGap = gap;
        return true;
    }
}
