using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// Where the text of every label and button goes in the window: each text fitted into its element's box
/// (<see cref="TextFit"/>), a button's key hint under its caption or, where the button is too low for
/// two rows, beside it. Layouts are cached per element and made again only when the text, the box or the
/// size changes, so a steady frame lays nothing out.
/// </summary>
internal sealed class UiTextLayout
{
    /// <summary>A key hint's size beside the caption's wanted size.</summary>
    public const float HintScale = 0.42f;

    /// <summary>Smallest key hint asked for, pixels, so hints stay readable on small buttons in a small window.</summary>
    public const float MinHintSize = 13f;

    /// <summary>
    /// Smallest text asked for, pixels, in a window at least as large as a handheld's 1280x800 screen, which is
    /// held at arm's length: readable at any UI scale. A smaller window draws everything smaller.
    /// </summary>
    public const float MinTextSize = 12f;

    // the canvas scale of a 1280-wide window
    private const float HandheldScale = 1280f / UIElement.CanvasWidth;

    private readonly Func<string, float> unitWidth;
    private readonly Dictionary<TextLabel, LaidText> labels = new();
    private readonly Dictionary<UIButton, LaidButton> buttons = new();

    /// <param name="unitWidth">Width of a one-line string at font size 1.</param>
    public UiTextLayout(Func<string, float> unitWidth)
    {
        this.unitWidth = unitWidth;
    }

    /// <summary>The text layer's translation (the settings' language); null shows the texts as the game wrote them.</summary>
    public Localisation.Strings? Strings { get; set; }

    /// <summary>The player's text size: every text asks for this much more room before it is fitted.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The key hint written on a button (its current binding); none when null.</summary>
    public Func<UIButton, string>? Hints { get; set; }

    /// <summary>Swaps the default key named in a text ("Stuck? Press R") for the current binding; null leaves texts as they are.</summary>
    public KeyNamingTexts? KeyTexts { get; set; }

    /// <summary>Forgets the layouts of elements that are gone (after a scene change).</summary>
    public void Forget()
    {
        labels.Clear();
        buttons.Clear();
    }

    public LaidText Label(TextLabel label, CanvasTransform canvas)
    {
        if (!labels.TryGetValue(label, out var laid))
        {
            laid = new LaidText();
            labels[label] = laid;
        }

        var text = laid.Shown.Of(label.Text, label.Version, Strings);
        if (KeyTexts is not null)
        {
            text = KeyTexts.Of(label.Text, text);
        }

        laid.Update(text, label.Version, ToWindow(label.CanvasRect, canvas), Size(label.fontSize, label.Scale, canvas), label.align, unitWidth);
        return laid;
    }

    public LaidButton Button(UIButton button, CanvasTransform canvas)
    {
        if (!buttons.TryGetValue(button, out var laid))
        {
            laid = new LaidButton();
            buttons[button] = laid;
        }

        laid.HintText = Hints is null ? "" : Hints(button);

        laid.Update(laid.Caption.Shown.Of(button.caption, 0, Strings), ToWindow(button.CanvasRect, canvas), Size(button.fontSize, button.Scale, canvas), unitWidth);
        return laid;
    }

    private float Size(float fontSize, float uiScale, CanvasTransform canvas)
    {
        float size = fontSize * canvas.Scale * uiScale * TextScale;
        return canvas.Scale >= HandheldScale - 1e-4f ? MathF.Max(MinTextSize, size) : size;
    }

    /// <summary>Whether two rectangles are equal; raylib's Rectangle has no Equals of its own, and the boxing one allocates every frame.</summary>
    public static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    public static Rectangle ToWindow((float Left, float Top, float Width, float Height) r, CanvasTransform canvas) =>
        new(r.Left * canvas.Scale + canvas.OffsetX, r.Top * canvas.Scale + canvas.OffsetY, r.Width * canvas.Scale, r.Height * canvas.Scale);

    /// <summary>A button's caption and key hint, laid out together.</summary>
    internal sealed class LaidButton
    {
        private string? caption;
        private Rectangle box;
        private float wanted = -1f;

        public string HintText { get; set; } = "";

        public LaidText Caption { get; } = new();

        public LaidText Hint { get; } = new();

        public Rectangle Box => box;

        public void Update(string text, Rectangle rect, float size, Func<string, float> unitWidth)
        {
            string hint = HintText;
            if (ReferenceEquals(text, caption) && Same(rect, box) && size == wanted && Hint.IsOf(hint))
            {
                return;
            }

            caption = text;
            box = rect;
            wanted = size;
            float hintWanted = MathF.Min(MathF.Max(size * HintScale, MinHintSize), size);
            if (hint.Length == 0)
            {
                Caption.Update(text, 0, rect, size, 0, unitWidth, force: true);
                Hint.Update("", 0, rect, 0f, 0, unitWidth, force: true);
                return;
            }

            // two rows: the caption above, the hint in a strip at the bottom
            float strip = hintWanted * 1.35f;
            var captionRow = new Rectangle(rect.X, rect.Y, rect.Width, MathF.Max(0f, rect.Height - strip * 0.8f));
            var hintRow = new Rectangle(rect.X, rect.Y + rect.Height - strip, rect.Width, strip);
            Caption.Update(text, 0, captionRow, size, 0, unitWidth, force: true);
            Hint.Update(hint, 0, hintRow, hintWanted, 0, unitWidth, force: true);
            bool stackedClear = !Overlaps(Caption.Bounds, Hint.Bounds);
            if (stackedClear && Caption.Size >= size * 0.85f)
            {
                return;
            }

            // one row: the caption, then the hint beside it on the right, when that gives the caption more room
            float hintWidth = MathF.Min(unitWidth(hint) * hintWanted * 1.15f + hintWanted * 0.4f, rect.Width * 0.4f);
            var left = new Rectangle(rect.X, rect.Y, rect.Width - hintWidth, rect.Height);
            var right = new Rectangle(rect.X + rect.Width - hintWidth, rect.Y, hintWidth, rect.Height);
            var inline = new LaidText();
            inline.Update(text, 0, left, size, 0, unitWidth);
            if (!stackedClear || inline.Size > Caption.Size)
            {
                Caption.Update(text, 0, left, size, 0, unitWidth, force: true);
                Hint.Update(hint, 0, right, hintWanted, -1, unitWidth, force: true);
            }
        }

        private static bool Overlaps(Rectangle a, Rectangle b) =>
            a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
    }
}

/// <summary>One text fitted into a box in the window: its size, its lines (encoded for raylib) and where each goes.</summary>
internal sealed class LaidText
{
    private readonly List<string> lines = new();
    private readonly List<EncodedText> encoded = new();
    private readonly List<Rectangle> lineRects = new();
    private string? source;
    private int version = int.MinValue;
    private Rectangle box;
    private float wanted = -1f;
    private int align;

    /// <summary>The font size the text is drawn at, pixels; 0 when there is nothing to draw.</summary>
    public float Size { get; private set; }

    /// <summary>The size that was asked for, pixels.</summary>
    public float Wanted => wanted;

    public Rectangle Box => box;

    /// <summary>The game's text as the player's language writes it, kept until either changes.</summary>
    public ShownText Shown { get; } = new();

    public string Text => source ?? "";

    public int LineCount => lines.Count;

    /// <summary>The union of the lines' rectangles; empty when there is nothing to draw.</summary>
    public Rectangle Bounds { get; private set; }

    public EncodedText Line(int i) => encoded[i];

    public Rectangle LineRect(int i) => lineRects[i];

    public bool IsOf(string text) => ReferenceEquals(text, source) || text == source;

    public void Update(string text, int textVersion, Rectangle rect, float size, int alignment, Func<string, float> unitWidth, bool force = false)
    {
        if (!force && ReferenceEquals(text, source) && textVersion == version && UiTextLayout.Same(rect, box) && size == wanted && alignment == align)
        {
            return;
        }

        source = text;
        version = textVersion;
        box = rect;
        wanted = size;
        align = alignment;
        Size = TextFit.Lay(text, unitWidth, rect.Width, rect.Height, size, lines);
        while (encoded.Count < lines.Count)
        {
            encoded.Add(new EncodedText());
        }

        lineRects.Clear();
        float inset = MathF.Min(0.06f * MathF.Min(rect.Width, rect.Height), size / 3f);
        float blockHeight = TextFit.Height(lines.Count) * Size;
        float top = rect.Y + (rect.Height - blockHeight) / 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            encoded[i].Set(lines[i]);
            float w = unitWidth(lines[i]) * Size;
            float x = align < 0 ? rect.X + inset : align > 0 ? rect.X + rect.Width - inset - w : rect.X + (rect.Width - w) / 2;
            var r = new Rectangle(x, top + i * TextFit.LineStep * Size, w, Size);
            lineRects.Add(r);
            if (w > 0)
            {
                minX = MathF.Min(minX, r.X);
                minY = MathF.Min(minY, r.Y);
                maxX = MathF.Max(maxX, r.X + r.Width);
                maxY = MathF.Max(maxY, r.Y + r.Height);
            }
        }

        Bounds = minX <= maxX ? new Rectangle(minX, minY, maxX - minX, maxY - minY) : default;
    }
}
