using System.Numerics;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// The 1920x1080 reference canvas fitted into the window: scaled uniformly to the largest size that fits,
/// centred, with bars on the sides that do not match 16:9.
/// </summary>
internal readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY)
{
    public static CanvasTransform Fit(int windowWidth, int windowHeight)
    {
        float scale = Math.Min(windowWidth / UIElement.CanvasWidth, windowHeight / UIElement.CanvasHeight);
        return new CanvasTransform(
            scale,
            (windowWidth - UIElement.CanvasWidth * scale) / 2f,
            (windowHeight - UIElement.CanvasHeight * scale) / 2f);
    }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);
}
