using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.UI;

/// <summary>Where a UI element's rectangle is anchored on the reference canvas.</summary>
public enum UIAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>A part of the canvas as shares of it (0 to 1): left, top, width, height.</summary>
public readonly record struct UiRegion(float X, float Y, float Width, float Height);

/// <summary>
/// Base of on-screen elements. Layout is on a reference canvas 1920 wide that scales with the window, 1080
/// high, or taller in a window taller than 16:9 (1200 in a 16:10 one, at most 1440), so a handheld's screen
/// is filled instead of showing a 16:9 band:
/// <see cref="x"/>, <see cref="y"/> offset the element's centre from its <see cref="anchor"/> (y grows downwards),
/// <see cref="width"/> and <see cref="height"/> are its size. Shown while its node is active in the hierarchy.
/// </summary>
public abstract class UIElement : Component
{
    public const float CanvasWidth = 1920f;

    /// <summary>The canvas height content is laid out for: a 16:9 window.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>The tallest the canvas grows (a 4:3 window); taller windows show bars above and below.</summary>
    public const float TallestCanvasHeight = 1440f;

    /// <summary>
    /// The canvas height in use, from <see cref="ReferenceHeight"/> to <see cref="TallestCanvasHeight"/>: set by the
    /// window from its shape; bottom anchors and the centre follow it.
    /// </summary>
    public static float CanvasHeight { get; set; } = ReferenceHeight;

    public UIAnchor anchor = UIAnchor.Center;
    public float x;
    public float y;
    [ValueRange(0, 1e5)]
    public float width = 300f;
    [ValueRange(0, 1e5)]
    public float height = 80f;

    /// <summary>
    /// The player's UI scale, 0.5 to 2 (1 as authored): every element grows or shrinks about its anchor, so
    /// corners stay corners. Set by the window from the settings; drawing and clicks both follow it.
    /// </summary>
    public static float UiScale { get; set; } = 1f;

    /// <summary>Draw order among UI elements; higher draws later (on top).</summary>
    public int layer;

    /// <summary>
    /// Whether the element grows with <see cref="UiScale"/>; off for a screen laid out to fill the canvas (a menu
    /// box grown about the centre would leave it). Its texts still follow the text size.
    /// </summary>
    public bool followsUiScale = true;

    /// <summary>The UI scale this element is drawn at.</summary>
    public float Scale => followsUiScale ? Math.Clamp(UiScale, 0.5f, 2f) : 1f;

    /// <summary>
    /// The part of the canvas the anchor refers to: the whole canvas when null, else a part of it (a split-screen
    /// view), whose corners then stay the element's corners as the canvas changes shape and the UI scale grows.
    /// </summary>
    public UiRegion? Region { get; set; }

    /// <summary>The element's rectangle on the reference canvas: left, top, width, height.</summary>
    public (float Left, float Top, float Width, float Height) CanvasRect
    {
        get
        {
            var r = Region ?? new UiRegion(0f, 0f, 1f, 1f);
            float ax = (r.X + r.Width * anchor switch
            {
                UIAnchor.TopLeft or UIAnchor.Left or UIAnchor.BottomLeft => 0f,
                UIAnchor.TopRight or UIAnchor.Right or UIAnchor.BottomRight => 1f,
                _ => 0.5f,
            }) * CanvasWidth;
            float ay = (r.Y + r.Height * anchor switch
            {
                UIAnchor.TopLeft or UIAnchor.Top or UIAnchor.TopRight => 0f,
                UIAnchor.BottomLeft or UIAnchor.Bottom or UIAnchor.BottomRight => 1f,
                _ => 0.5f,
            }) * CanvasHeight;
            float s = Scale;
            float cx = ax + x * s;
            float cy = ay + y * s;
            return (cx - width * s / 2, cy - height * s / 2, width * s, height * s);
        }
    }

    /// <summary>Whether a point on the reference canvas lies inside the element.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var r = CanvasRect;
        return canvasPoint.X >= r.Left && canvasPoint.X <= r.Left + r.Width &&
               canvasPoint.Y >= r.Top && canvasPoint.Y <= r.Top + r.Height;
    }
}
