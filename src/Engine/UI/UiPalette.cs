using TorqueDash.Engine.Rendering;
namespace TorqueDash.Engine.UI;

/// <summary>
/// The colours that carry meaning on screen: the player and the opponent (race markers), good and bad news
/// (win and loss, affordable and not). The colour-blind-safe set tells them apart by lightness and by a
/// blue/orange contrast instead of red against green. The window sets <see cref="ColourBlindSafe"/> from the
/// settings; whoever draws a marker reads the colours when drawing.
/// </summary>
public static class UiPalette
{
    public static bool ColourBlindSafe { get; set; }

    public static Color Player => ColourBlindSafe ? new Color(0.0f, 0.45f, 0.70f) : new Color(0.2f, 0.85f, 0.3f);

    public static Color Opponent => ColourBlindSafe ? new Color(0.90f, 0.62f, 0.0f) : new Color(0.95f, 0.25f, 0.2f);

    public static Color Good => ColourBlindSafe ? new Color(0.34f, 0.71f, 0.91f) : new Color(0.49f, 1f, 0.42f);

    public static Color Bad => ColourBlindSafe ? new Color(0.84f, 0.37f, 0.0f) : new Color(1f, 0.35f, 0.24f);

    /// <summary>
    /// An authored colour as the player should see it: in the safe set, greens become sky blue and reds
    /// become vermilion orange, at the same alpha, so red-on-green meaning survives; other hues stay.
    /// </summary>
    public static Color Shown(Color c)
    {
        if (!ColourBlindSafe)
        {
            return c;
        }

        float max = Math.Max(c.R, Math.Max(c.G, c.B));
        float min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (max - min < 0.15f)
        {
            return c;
        }

        bool green = c.G == max && c.G - Math.Max(c.R, c.B) > 0.1f;
        bool red = c.R == max && c.R - c.G > 0.35f && c.R - c.B > 0.25f;
        if (green)
        {
            var safe = new Color(0.34f, 0.71f, 0.91f);
            return new Color(safe.R * max, safe.G * max, safe.B * max, c.A);
        }

        if (red)
        {
            var safe = new Color(0.84f, 0.37f, 0.0f);
            float k = max / 0.84f;
            return new Color(Math.Min(1f, safe.R * k), Math.Min(1f, safe.G * k), safe.B, c.A);
        }

        return c;
    }
}
