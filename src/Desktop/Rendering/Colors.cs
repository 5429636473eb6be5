/*
 * Converts colours channel by channel through one rounding helper, multiplying alpha by the
 * caller's scale first.
 */
namespace TorqueDash.Desktop.Rendering;

/// <summary>Engine colours (0-1 floats) to raylib's bytes.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(this Engine.Rendering.Color c, float alphaScale = 1f) => new(
        Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>
    /// Clamping before the cast saturates bright channels instead of wrapping: 1.2 gives 306,
    /// stored as 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
