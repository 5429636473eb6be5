namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// The automatic 3D resolution: a step lower while frames run late for the frame-rate cap, a step higher
/// once they have kept it a while. A step up that makes them late again is taken back, and the next try waits
/// twice as long, so a machine that only just keeps the cap does not see the picture pump.
/// </summary>
internal sealed class AutoScale
{
    /// <summary>How much each step changes the share of the window's width and height.</summary>
    public const float Step = 0.1f;

    /// <summary>Frames are judged over this much of their own time, seconds.</summary>
    private const double WindowSeconds = 0.5;

    /// <summary>Half a window's frames later than this share over the frame period count as late.</summary>
    private const double Late = 1.05;

    private const double FirstWaitSeconds = 2;

    /// <summary>Late frames this soon after a step up show it was one step too far, seconds.</summary>
    private const double TrialSeconds = 2;
    private const double LongestWaitSeconds = 32;

    private readonly List<double> window = new(256);
    private double windowSeconds;
    private double keptSeconds;
    private double waitSeconds = FirstWaitSeconds;
    private double sinceRaise = double.PositiveInfinity;

    /// <summary>The share of the window's width and height to draw the 3D at, <see cref="SceneRenderer.MinScale"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Takes one frame's length (seconds, waiting for the cap included) against the cap's frame period; null when there is no cap.</summary>
    public void Add(double frameSeconds, double? periodSeconds)
    {
        if (periodSeconds is not double period)
        {
            Scale = 1f;
            return;
        }

        window.Add(frameSeconds);
        windowSeconds += frameSeconds;
        if (windowSeconds < WindowSeconds)
        {
            return;
        }

        window.Sort();
        bool late = window[window.Count / 2] > period * Late;
        window.Clear();
        double judged = windowSeconds;
        windowSeconds = 0;
        sinceRaise += judged;
        if (late)
        {
            if (sinceRaise <= TrialSeconds)
            {
                waitSeconds = Math.Min(waitSeconds * 2, LongestWaitSeconds);
            }

            Scale = MathF.Max(SceneRenderer.MinScale, MathF.Round((Scale - Step) * 10f) / 10f);
            keptSeconds = 0;
            sinceRaise = double.PositiveInfinity;
            return;
        }

        keptSeconds += judged;
        if (Scale < 1f && keptSeconds >= waitSeconds)
        {
            Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 10f) / 10f);
            keptSeconds = 0;
            sinceRaise = 0;
        }
    }
}
