namespace TorqueDash.Engine.Rendering;

/// <summary>A colour with components in [0, 1]. Scene data writes it as [r, g, b] or [r, g, b, a] or "#rrggbb(aa)".</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
}
