using System.Globalization;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Hud;

/// <summary>
/// The texts the race HUD shows every frame, made once: the clock in tenths of a second for the first two minutes
/// (later values are made when first needed) and the speed in whole km/h, so a running race makes no strings.
/// </summary>
public static class HudText
{
    private const int PrebuiltTenths = 1200;
    private const int MaxSpeed = 400;

    private static readonly string[] tenths = new string[PrebuiltTenths];
    private static readonly string[] speeds = new string[MaxSpeed + 1];
    private static readonly Dictionary<long, string> later = new();

    static HudText()
    {
        for (int i = 0; i < tenths.Length; i++)
        {
            tenths[i] = FormatTenths(i);
        }

        for (int i = 0; i < speeds.Length; i++)
        {
            speeds[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        }
    }

    /// <summary>The running clock: "12.3", "1:05.4" from a minute on.</summary>
    public static string Clock(long ticks)
    {
        long t = Math.Max(0, ticks) / (GameTime.TicksPerSecond / 10);
        if (t < tenths.Length)
        {
            return tenths[t];
        }

        if (!later.TryGetValue(t, out var text))
        {
            text = FormatTenths(t);
            later[t] = text;
        }

        return text;
    }

    /// <summary>A speed in metres per second as whole km/h.</summary>
    public static string Speed(float metresPerSecond)
    {
        int kmh = (int)MathF.Round(metresPerSecond * 3.6f);
        return speeds[Math.Clamp(kmh, 0, MaxSpeed)];
    }

    /// <summary>A finished time to the hundredth: "17.82", "1:05.40".</summary>
    public static string Time(long ticks)
    {
        long hundredths = (Math.Max(0, ticks) * 100 + GameTime.TicksPerSecond / 2) / GameTime.TicksPerSecond;
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        string seconds = (rest / 100).ToString(CultureInfo.InvariantCulture) + "." + (rest % 100).ToString("00", CultureInfo.InvariantCulture);
        return minutes > 0 ? minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest < 1000 ? "0" : "") + seconds : seconds;
    }

    private static string FormatTenths(long t)
    {
        long minutes = t / 600;
        long rest = t % 600;
        string seconds = (rest / 10).ToString(CultureInfo.InvariantCulture) + "." + (rest % 10).ToString(CultureInfo.InvariantCulture);
        return minutes > 0 ? minutes.ToString(CultureInfo.InvariantCulture) + ":" + (rest < 100 ? "0" : "") + seconds : seconds;
    }
}
