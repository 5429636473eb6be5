using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// Draws the shown UI elements on the reference canvas, fitted to the window, lowest layer first (ties
/// in hierarchy order). Text is encoded for raylib once per change and drawn through its pointer overloads.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const float ShortcutScale = 0.42f;

    private static readonly Comparison<Entry> byLayer = static (a, b) =>
        a.Element.layer != b.Element.layer ? a.Element.layer.CompareTo(b.Element.layer) : a.Order.CompareTo(b.Order);

    private readonly List<Entry> shown = new();
    private readonly Dictionary<TextLabel, EncodedText> labels = new();
    private readonly Dictionary<UIButton, ButtonText> buttons = new();
    private readonly Font font;
    private readonly bool ownsFont;

    public UiRenderer(string? fontFile)
    {
        if (fontFile is not null && File.Exists(fontFile))
        {
            font = Raylib.LoadFontEx(fontFile, 96, null, 0);
            ownsFont = font.Texture.Id != 0;
        }

        if (!ownsFont)
        {
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
    }

    /// <summary>A font the game can use without shipping one: a system sans-serif when there is one, else raylib's own.</summary>
    public static string? SystemFont()
    {
        string[] candidates =
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/Library/Fonts/Arial Bold.ttf",
            "C:\\Windows\\Fonts\\arialbd.ttf",
        ];
        return candidates.FirstOrDefault(File.Exists);
    }

    /// <summary>Forgets cached text of elements that are gone (after a scene change).</summary>
    public void ForgetRemoved()
    {
        labels.Clear();
        buttons.Clear();
    }

    public void Draw(GameRuntime runtime, InputMapper input, CanvasTransform canvas, int windowWidth, int windowHeight)
    {
        shown.Clear();
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        shown.Sort(byLayer);
        var mouse = canvas.ToCanvas(Raylib.GetMousePosition());
        var hover = input.ButtonAt(mouse);
        long now = runtime.Time.Ticks;
        for (int i = 0; i < shown.Count; i++)
        {
            switch (shown[i].Element)
            {
                case UIPanel panel:
                    DrawPanel(panel, canvas, now, windowWidth, windowHeight);
                    break;
                case TextLabel label:
                    DrawLabel(label, canvas);
                    break;
                case UIButton button:
                    DrawButton(button, canvas, ReferenceEquals(button, hover), input.IsHeld(button));
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveInHierarchy || node.IsRemovalPending)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement element)
            {
                shown.Add(new Entry(element, shown.Count));
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i]);
        }
    }

    private static void DrawPanel(UIPanel panel, CanvasTransform canvas, long now, int windowWidth, int windowHeight)
    {
        Rectangle rect = panel.fullScreen ? new Rectangle(0, 0, windowWidth, windowHeight) : ToWindow(panel.CanvasRect, canvas);
        float alpha = 1f;
        if (panel.transition != PanelTransition.None && panel.transitionSeconds > 0)
        {
            float p = Math.Clamp((now - panel.ShownAtTick) / (panel.transitionSeconds * GameTime.TicksPerSecond), 0f, 1f);
            float rest = 1f - p;
            switch (panel.transition)
            {
                case PanelTransition.Fade:
                    alpha = p;
                    break;
                case PanelTransition.SlideFromLeft:
                    rect.X -= rest * (rect.X + rect.Width);
                    break;
                case PanelTransition.SlideFromRight:
                    rect.X += rest * (windowWidth - rect.X);
                    break;
                case PanelTransition.SlideFromTop:
                    rect.Y -= rest * (rect.Y + rect.Height);
                    break;
                case PanelTransition.SlideFromBottom:
                    rect.Y += rest * (windowHeight - rect.Y);
                    break;
            }
        }

        Raylib.DrawRectangleRec(rect, panel.color.ToRaylib(alpha));
    }

    private void DrawLabel(TextLabel label, CanvasTransform canvas)
    {
        if (!labels.TryGetValue(label, out var text))
        {
            text = new EncodedText();
            labels[label] = text;
        }

        text.Set(label.Text, label.Version);
        var r = label.CanvasRect;
        DrawText(text, label.fontSize * canvas.Scale, label.align, ToWindow(r, canvas), label.color.ToRaylib());
    }

    private void DrawButton(UIButton button, CanvasTransform canvas, bool hovered, bool pressed)
    {
        if (!buttons.TryGetValue(button, out var text))
        {
            text = new ButtonText();
            buttons[button] = text;
        }

        text.Caption.Set(button.caption);
        if (!ReferenceEquals(text.ShortcutSource, button.shortcut))
        {
            text.ShortcutSource = button.shortcut;
            text.Shortcut.Set(Shortcuts.Label(Shortcuts.KeyName(button.shortcut, button.button)));
        }

        var rect = ToWindow(button.CanvasRect, canvas);
        var c = button.color;
        if (pressed)
        {
            c = new Engine.Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
            rect.Y += 4 * canvas.Scale;
        }
        else if (hovered)
        {
            c = new Engine.Color(Lighten(c.R), Lighten(c.G), Lighten(c.B), c.A);
        }

        Raylib.DrawRectangleRounded(rect, 0.3f, 8, c.ToRaylib());
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, Math.Max(1f, 3f * canvas.Scale), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, hovered ? (byte)200 : (byte)90));
        float size = button.fontSize * canvas.Scale;
        bool hasShortcut = text.Shortcut.Utf8.Length > 1;

        // the key hint stays readable on small buttons in a small window
        float hintSize = MathF.Max(size * ShortcutScale, 13f);
        var captionRect = rect;
        if (hasShortcut)
        {
            captionRect.Height -= hintSize;
        }

        DrawText(text.Caption, size, 0, captionRect, button.textColor.ToRaylib());
        if (hasShortcut)
        {
            var hint = new Rectangle(rect.X, rect.Y + rect.Height - hintSize * 1.6f, rect.Width, hintSize * 1.3f);
            DrawText(text.Shortcut, hintSize, 0, hint, button.textColor.ToRaylib(0.8f));
        }
    }

    private void DrawText(EncodedText text, float size, int align, Rectangle rect, Raylib_cs.Color color)
    {
        if (text.Utf8.Length <= 1 || size < 1f)
        {
            return;
        }

        float spacing = size * 0.04f;
        fixed (byte* utf8 = text.Utf8)
        {
            if (text.UnitWidth < 0f)
            {
                var measured = Raylib.MeasureTextEx(font, (sbyte*)utf8, size, spacing);
                text.UnitWidth = measured.X / size;
                text.UnitHeight = measured.Y / size;
            }

            float w = text.UnitWidth * size;
            float h = text.UnitHeight * size;
            float x = align < 0 ? rect.X : align > 0 ? rect.X + rect.Width - w : rect.X + (rect.Width - w) / 2;
            float y = rect.Y + (rect.Height - h) / 2;
            Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
        }
    }

    private static float Lighten(float v) => v + (1f - v) * 0.25f;

    private static Rectangle ToWindow((float Left, float Top, float Width, float Height) r, CanvasTransform canvas) =>
        new(r.Left * canvas.Scale + canvas.OffsetX, r.Top * canvas.Scale + canvas.OffsetY, r.Width * canvas.Scale, r.Height * canvas.Scale);

    private readonly record struct Entry(UIElement Element, int Order);

    private sealed class ButtonText
    {
        public EncodedText Caption { get; } = new();

        public EncodedText Shortcut { get; } = new();

        public string? ShortcutSource { get; set; }
    }
}
