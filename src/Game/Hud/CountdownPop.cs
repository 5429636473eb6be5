using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;

namespace TorqueDash.Game.Hud;

/// <summary>
/// Makes the countdown pop: each new "3", "2", "1", "Go!" appears large and settles to its size in a quarter of a
/// second, over a dark copy of itself a little below and to the right so it reads over sky and road alike.
/// </summary>
public sealed class CountdownPop : Component
{
    public TextLabel countdown = null!;
    public TextLabel shadow = null!;

    /// <summary>How much larger a new step starts, as a share of its size.</summary>
    public float pop = 0.6f;

    /// <summary>Seconds a step takes to settle.</summary>
    public float settle = 0.25f;

    private float size;
    private int version;
    private long changedAt;

    protected override void Start()
    {
        size = countdown.fontSize;
        version = countdown.Version;
        changedAt = long.MinValue;
    }

    protected override void Update()
    {
        if (countdown.Version != version)
        {
            version = countdown.Version;
            changedAt = Time.Ticks;
            shadow.Text = countdown.Text;
        }

        float t = changedAt == long.MinValue ? 1f : (Time.Ticks - changedAt) / (float)GameTime.TicksPerSecond / settle;
        float rest = MathF.Max(0f, 1f - t);
        countdown.fontSize = size * (1f + pop * rest * rest * rest);
        shadow.fontSize = countdown.fontSize;
    }
}
