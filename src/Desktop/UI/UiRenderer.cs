using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// Draws the shown UI elements on the reference canvas, fitted to the window, lowest layer first (ties
/// in hierarchy order). Every text fits its box (<see cref="UiTextLayout"/>): shrunk or wrapped, never past
/// it. While a modal panel is up the rest of the screen is dimmed under it and only its buttons are lit.
/// Text is encoded for raylib once per change and drawn through its pointer overloads.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Opacity of the dimming laid over the screen under a modal panel.</summary>
    public const float ModalDim = 0.55f;

    /// <summary>Space between letters, in font sizes.</summary>
    private const float Spacing = 0.04f;

    // under a modal panel: what lies below its layer, the dimming, the panel and what it holds, then what lies above it
    private static readonly Comparison<Entry> byLayer = static (a, b) =>
        a.Group != b.Group ? a.Group.CompareTo(b.Group) :
        a.Element.layer != b.Element.layer ? a.Element.layer.CompareTo(b.Element.layer) : a.Order.CompareTo(b.Order);

    private const int Below = 0;
    private const int InModal = 1;
    private const int Above = 2;

    private readonly List<Entry> shown = new();
    private bool layOutHidden = true;
    private int modalLayer;
    private readonly Font font;
    private readonly bool ownsFont;

    /// <param name="fontFile">The font; raylib's own when missing.</param>
    /// <param name="extraCharacters">Characters beyond ASCII the texts use (the string tables, the pad glyphs).</param>
    public UiRenderer(string? fontFile, IEnumerable<int>? extraCharacters = null)
    {
        if (fontFile is not null && File.Exists(fontFile))
        {
            var codepoints = new SortedSet<int>(extraCharacters ?? []);
            for (int c = 32; c < 127; c++)
            {
                codepoints.Add(c);
            }

            var list = codepoints.ToArray();
            font = Raylib.LoadFontEx(fontFile, 96, list, list.Length);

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

        Layout = new UiTextLayout(UnitWidth);
    }

    /// <summary>Where every text goes; the same layout the tests walk.</summary>
    public UiTextLayout Layout { get; }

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

    /// <summary>Whether the font draws the character itself rather than a stand-in.</summary>
    public bool HasGlyph(int codepoint) => ownsFont && font.Glyphs[Raylib.GetGlyphIndex(font, codepoint)].Value == codepoint;

    /// <summary>Forgets cached text of elements that are gone (after a scene change).</summary>
    public void ForgetRemoved()
    {
        Layout.Forget();
        layOutHidden = true;
    }

    public void Draw(GameRuntime runtime, InputMapper input, CanvasTransform canvas, int windowWidth, int windowHeight)
    {
        shown.Clear();
        var modal = runtime.TopModalPanel();
        modalLayer = modal?.layer ?? 0;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], modal?.Node, false);
        }

        if (layOutHidden)
        {
            // what a scene shows later (a sign, the results) is laid out with it, so showing it mid-race builds nothing
            layOutHidden = false;
            for (int i = 0; i < roots.Count; i++)
            {
                LayOutAll(roots[i], canvas);
            }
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
                    if (ReferenceEquals(panel, modal) && !panel.fullScreen)
                    {
                        Raylib.DrawRectangle(0, 0, windowWidth, windowHeight, new Raylib_cs.Color(0f, 0f, 0f, ModalDim));
                    }

                    DrawPanel(panel, canvas, now, windowWidth, windowHeight);
                    break;
                case TextLabel label:
                    DrawLabel(label, canvas);
                    break;
                case UIButton button:
                    bool lit = modal is null || shown[i].Group == InModal;
                    DrawButton(button, canvas, lit && button.hoverLook && ReferenceEquals(button, hover), lit && input.IsHeld(button), lit);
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

    private void Collect(SceneNode node, SceneNode? modal, bool inModal)
    {
        inModal |= ReferenceEquals(node, modal);
        if (!node.ActiveInHierarchy || node.IsRemovalPending)
        {
            return;
        }

        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIElement element)
            {
                int group = modal is null ? Below : inModal ? InModal : element.layer > modalLayer ? Above : Below;
                shown.Add(new Entry(element, shown.Count, group));
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], modal, inModal);
        }
    }

    private void LayOutAll(SceneNode node, CanvasTransform canvas)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TextLabel label)
            {
                Layout.Label(label, canvas);
            }
            else if (components[i] is UIButton button)
            {
                Layout.Button(button, canvas);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            LayOutAll(children[i], canvas);
        }
    }

    private static void DrawPanel(UIPanel panel, CanvasTransform canvas, long now, int windowWidth, int windowHeight)
    {
        Rectangle rect = panel.fullScreen ? new Rectangle(0, 0, windowWidth, windowHeight) : UiTextLayout.ToWindow(panel.CanvasRect, canvas);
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

        Raylib.DrawRectangleRec(rect, UiPalette.Shown(panel.color).ToRaylib(alpha));
    }

    private void DrawLabel(TextLabel label, CanvasTransform canvas) =>
        DrawText(Layout.Label(label, canvas), UiPalette.Shown(label.color).ToRaylib());

    private void DrawButton(UIButton button, CanvasTransform canvas, bool hovered, bool pressed, bool lit)
    {
        // a clear button without a caption is a place to click (a card that closes anywhere), not something to see
        if (button.color.A <= 0f && button.caption.Length == 0)
        {
            return;
        }

        var laid = Layout.Button(button, canvas);
        var rect = laid.Box;
        var c = UiPalette.Shown(button.color);
        bool greyed = !lit || button.unavailable;
        if (greyed)
        {
            // what can't be pressed now keeps its place but loses its colour
            float grey = (c.R + c.G + c.B) / 3f * 0.55f + 0.12f;
            c = new Engine.Rendering.Color(grey, grey, grey, c.A * (lit ? 0.9f : 0.6f));
        }
        else if (pressed)
        {
            c = new Engine.Rendering.Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
        }
        else if (hovered)
        {
            c = new Engine.Rendering.Color(Lighten(c.R), Lighten(c.G), Lighten(c.B), c.A);
        }

        float drop = pressed && !greyed ? 4 * canvas.Scale : 0f;
        rect.Y += drop;
        Raylib.DrawRectangleRounded(rect, 0.3f, 8, c.ToRaylib());
        byte edge = greyed ? (byte)50 : hovered ? (byte)200 : (byte)90;
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, Math.Max(1f, 3f * canvas.Scale), new Raylib_cs.Color((byte)255, (byte)255, (byte)255, edge));
        float textAlpha = greyed ? 0.55f : 1f;
        DrawText(laid.Caption, button.textColor.ToRaylib(textAlpha), drop);
        DrawText(laid.Hint, button.textColor.ToRaylib(0.8f * textAlpha), drop);
    }

    private void DrawText(LaidText text, Raylib_cs.Color color, float drop = 0f)
    {
        if (text.Size < 1f)
        {
            return;
        }

        float spacing = text.Size * Spacing;
        for (int i = 0; i < text.LineCount; i++)
        {
            var line = text.Line(i);
            if (line.Length == 0)
            {
                continue;
            }

            var r = text.LineRect(i);
            fixed (byte* utf8 = line.Utf8)
            {
                Raylib.DrawTextEx(font, (sbyte*)utf8, new Vector2(MathF.Round(r.X), MathF.Round(r.Y + drop)), text.Size, spacing, color);
            }
        }
    }

    /// <summary>Width of one line at font size 1; measured at a large size, where raylib's rounding is negligible.</summary>
    private float UnitWidth(string text)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        const float probe = 100f;
        return Raylib.MeasureTextEx(font, text, probe, probe * Spacing).X / probe;
    }

    private static float Lighten(float v) => v + (1f - v) * 0.25f;

    private readonly record struct Entry(UIElement Element, int Order, int Group);
}
