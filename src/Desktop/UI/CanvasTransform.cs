using System.Numerics;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// The reference canvas fitted into the window: 1920 wide and as tall as the window's shape asks, from 1080
/// (16:9) to <see cref="UIElement.TallestCanvasHeight"/> (4:3), so a 16:10 screen is filled; scaled uniformly
/// to the largest size that fits and centred, with bars on the sides of a window wider than 16:9.
/// </summary>
internal readonly record struct CanvasTransform(float Scale, float OffsetX, float OffsetY, float Height)
{
    public static CanvasTransform Fit(int windowWidth, int windowHeight)
    {
        float height = Math.Clamp(UIElement.CanvasWidth * windowHeight / Math.Max(1, windowWidth), UIElement.ReferenceHeight, UIElement.TallestCanvasHeight);
        float scale = Math.Min(windowWidth / UIElement.CanvasWidth, windowHeight / height);
        return new CanvasTransform(
            scale,
            (windowWidth - UIElement.CanvasWidth * scale) / 2f,
            (windowHeight - height * scale) / 2f,
            height);
    }

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);
}
