using Raylib_cs;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>
/// Walks the texts of a running scene through the window's own text layout at several window sizes and
/// says which do not fit: a text past its box, one shrunk to less than half its size, or a key hint on
/// top of its button's caption. Works on any runtime, so every scene (menus, race HUD, pause, settings,
/// other languages) can be walked in whatever state a test drives it to.
/// </summary>
internal static class TextFitWalk
{
    /// <summary>The smallest and largest windows the game supports, and the common ones between.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(640, 480), (800, 600), (1280, 720), (3840, 2160)];

    /// <summary>Shortest a text may be drawn, as a share of the size asked for.</summary>
    public const float SmallestShare = 0.5f;

    /// <summary>
    /// One line per misfit, naming the node path, the text and the window size. With
    /// <paramref name="hiddenToo"/> inactive elements are walked as well: every text the scene can show.
    /// </summary>
    public static List<string> Misfits(GameRuntime runtime, UiTextLayout layout, bool hiddenToo)
    {
        var misfits = new List<string>();
        foreach (var (w, h) in Sizes)
        {
            var canvas = CanvasTransform.Fit(w, h);
            var roots = runtime.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                Walk(roots[i], hiddenToo, node =>
                {
                    foreach (var c in node.Components)
                    {
                        switch (c)
                        {
                            case TextLabel label:
                                Check(layout.Label(label, canvas), node, w, h, misfits);
                                break;
                            case UIButton button:
                                var laid = layout.Button(button, canvas);
                                Check(laid.Caption, node, w, h, misfits);
                                Check(laid.Hint, node, w, h, misfits);
                                if (Overlap(laid.Caption.Bounds, laid.Hint.Bounds))
                                {
                                    misfits.Add($"{Path(node)} at {w}x{h}: the key hint '{laid.Hint.Text}' lies on the caption '{laid.Caption.Text}'");
                                }

                                break;
                        }
                    }
                });
            }
        }

        return misfits;
    }

    /// <summary>The largest settings a player can pick: UI scale 120% and text size Largest.</summary>
    public const float LargestUiScale = 1.2f;

    public const float LargestTextScale = 1.4f;

    /// <summary>The window sizes a player's screen is most often: where every text must also keep clear of every other.</summary>
    public static readonly (int Width, int Height)[] CommonSizes = [(1280, 720), (1280, 800), (1920, 1080)];

    /// <summary>
    /// <see cref="Misfits"/> with the largest UI scale and text size at 1280x720 and 1280x800, the canvas taking each
    /// window's shape, and also every text whose box leaves the window (a title or hint cut at the screen's edge).
    /// </summary>
    public static List<string> MisfitsAtLargest(GameRuntime runtime, UiTextLayout layout, bool hiddenToo) =>
        MisfitsAt(runtime, layout, hiddenToo, LargestUiScale, LargestTextScale, [(1280, 720), (1280, 800)], settle: null);

    /// <summary>What <see cref="MisfitsAtLargest"/> finds, with the UI as authored at the common window sizes: a text cut at the window's edge or on another.</summary>
    public static List<string> MisfitsAtCommonSizes(GameRuntime runtime, UiTextLayout layout) =>
        MisfitsAt(runtime, layout, hiddenToo: false, 1f, 1f, CommonSizes, null);

    /// <summary>
    /// What <see cref="MisfitsAtLargest"/> finds, at the common window sizes, with the UI as authored and at its
    /// largest. <paramref name="settle"/> runs after each change of size or scale, for screens that lay themselves
    /// out again (a frame of the game).
    /// </summary>
    public static List<string> MisfitsOnScreen(GameRuntime runtime, UiTextLayout layout, Action? settle = null)
    {
        var misfits = MisfitsAt(runtime, layout, hiddenToo: false, 1f, 1f, CommonSizes, settle);
        misfits.AddRange(MisfitsAt(runtime, layout, hiddenToo: false, LargestUiScale, LargestTextScale, CommonSizes, settle));
        return misfits;
    }

    /// <summary>
    /// <see cref="MisfitsOnScreen"/> in each language the game ships, each misfit led by its language; back in
    /// English afterwards. <paramref name="settle"/> also runs after each change of language.
    /// </summary>
    public static List<string> MisfitsOnScreenInEveryLanguage(GameRuntime runtime, UiTextLayout layout, Action? settle = null) =>
        InEveryLanguage(layout, () => MisfitsOnScreen(runtime, layout, settle));

    /// <summary><see cref="MisfitsAtLargest"/> in each language the game ships.</summary>
    public static List<string> MisfitsAtLargestInEveryLanguage(GameRuntime runtime, UiTextLayout layout) =>
        InEveryLanguage(layout, () => MisfitsAtLargest(runtime, layout, hiddenToo: false));

    private static List<string> InEveryLanguage(UiTextLayout layout, Func<List<string>> walk)
    {
        var strings = layout.Strings!;
        var found = new List<string>();
        try
        {
            foreach (var language in new[] { Strings.English, "de", "es" })
            {
                strings.Language = language;
                foreach (var misfit in walk())
                {
                    found.Add($"{language}: {misfit}");
                }
            }
        }
        finally
        {
            strings.Language = Strings.English;
        }

        return found;
    }

    private static List<string> MisfitsAt(GameRuntime runtime, UiTextLayout layout, bool hiddenToo, float uiScale, float textScale, (int Width, int Height)[] sizes, Action? settle)
    {
        var misfits = new List<string>();
        float scale = UIElement.UiScale, text = layout.TextScale, height = UIElement.CanvasHeight;
        UIElement.UiScale = uiScale;
        layout.TextScale = textScale;
        string settings = uiScale == 1f && textScale == 1f ? "" : $" (UI {uiScale * 100:F0}%, text {textScale * 100:F0}%)";
        try
        {
            foreach (var (w, h) in sizes)
            {
                var canvas = CanvasTransform.Fit(w, h);
                UIElement.CanvasHeight = canvas.Height;
                settle?.Invoke();
                var found = new List<string>();
                var drawn = new List<(string Path, int Layer, Rectangle Bounds)>();
                var modal = Cover(runtime);
                foreach (var root in runtime.Roots)
                {
                    Walk(root, hiddenToo, node =>
                    {
                        foreach (var c in node.Components)
                        {
                            if (c is TextLabel label)
                            {
                                var laid = layout.Label(label, canvas);
                                CheckAll(laid, node, w, h, found);
                                Note(drawn, node, label.layer, laid, modal);
                            }
                            else if (c is UIButton button)
                            {
                                var laid = layout.Button(button, canvas);
                                CheckAll(laid.Caption, node, w, h, found);
                                CheckAll(laid.Hint, node, w, h, found);
                                Note(drawn, node, button.layer, laid.Caption, modal);
                                Note(drawn, node, button.layer, laid.Hint, modal);
                            }
                        }
                    });
                }

                // two texts drawn on one another: the later one hides the other (modal screens hide what is under them)
                for (int i = 0; i < drawn.Count; i++)
                {
                    for (int j = i + 1; j < drawn.Count; j++)
                    {
                        if (Overlap(drawn[i].Bounds, drawn[j].Bounds) && Math.Abs(drawn[i].Layer - drawn[j].Layer) < 1000)
                        {
                            found.Add($"{drawn[i].Path} and {drawn[j].Path} at {w}x{h}: their texts lie on one another");
                        }
                    }
                }

                foreach (var misfit in found)
                {
                    misfits.Add(misfit + settings);
                }
            }
        }
        finally
        {
            UIElement.UiScale = scale;
            layout.TextScale = text;
            UIElement.CanvasHeight = height;
        }

        return misfits;
    }

    // the top full-screen panel (a modal screen, the mode selector): what lies under it is dimmed behind it
    private static UIPanel? Cover(GameRuntime runtime)
    {
        UIPanel? top = runtime.TopModalPanel();
        foreach (var p in runtime.All<UIPanel>())
        {
            if (p.fullScreen && p.Node.IsActiveAndStaying && (top is null || p.layer > top.layer))
            {
                top = p;
            }
        }

        return top;
    }

    // only what is on the covering screen or drawn above it counts
    private static void Note(List<(string, int, Rectangle)> drawn, SceneNode node, int layer, LaidText text, UIPanel? modal)
    {
        bool seen = modal is null || layer > modal.layer || Inside(node, modal.Node);
        if (seen && !string.IsNullOrWhiteSpace(text.Text) && text.Size > 0f)
        {
            drawn.Add((Path(node), layer, text.Bounds));
        }
    }

    private static void CheckAll(LaidText text, SceneNode node, int w, int h, List<string> misfits)
    {
        Check(text, node, w, h, misfits);
        var b = text.Bounds;
        if (!string.IsNullOrWhiteSpace(text.Text) && text.Size > 0f && (b.X < -0.5f || b.Y < -0.5f || b.X + b.Width > w + 0.5f || b.Y + b.Height > h + 0.5f))
        {
            misfits.Add($"{Path(node)} at {w}x{h}: '{text.Text.Replace("\n", "\\n")}' is cut at the window's edge ({b.X:F0},{b.Y:F0} {b.Width:F0}x{b.Height:F0})");
        }
    }

    /// <summary>
    /// One line per shown text drawn smaller than <paramref name="floor"/> pixels in a window of
    /// <paramref name="width"/> by <paramref name="height"/> (the canvas takes that window's shape meanwhile).
    /// </summary>
    public static List<string> SmallTexts(GameRuntime runtime, UiTextLayout layout, int width, int height, float floor)
    {
        var small = new List<string>();
        var canvas = CanvasTransform.Fit(width, height);
        float before = UIElement.CanvasHeight;
        UIElement.CanvasHeight = canvas.Height;
        try
        {
            void Note(LaidText text, SceneNode node)
            {
                if (!string.IsNullOrWhiteSpace(text.Text) && text.Size < floor)
                {
                    small.Add($"{Path(node)}: '{text.Text.Replace("\n", "\\n")}' at {text.Size:F1} px");
                }
            }

            foreach (var root in runtime.Roots)
            {
                Walk(root, hiddenToo: false, node =>
                {
                    foreach (var c in node.Components)
                    {
                        if (c is TextLabel label)
                        {
                            Note(layout.Label(label, canvas), node);
                        }
                        else if (c is UIButton button)
                        {
                            var laid = layout.Button(button, canvas);
                            Note(laid.Caption, node);
                            Note(laid.Hint, node);
                        }
                    }
                });
            }
        }
        finally
        {
            UIElement.CanvasHeight = before;
        }

        return small;
    }

    private static void Check(LaidText text, SceneNode node, int w, int h, List<string> misfits)
    {
        if (string.IsNullOrWhiteSpace(text.Text))
        {
            return;
        }

        var where = $"{Path(node)} at {w}x{h}: '{text.Text.Replace("\n", "\\n")}'";
        if (text.Size <= 0f)
        {
            misfits.Add($"{where} is not drawn at all");
            return;
        }

        var b = text.Bounds;
        var box = text.Box;
        const float slack = 0.5f;
        if (b.X < box.X - slack || b.Y < box.Y - slack || b.X + b.Width > box.X + box.Width + slack || b.Y + b.Height > box.Y + box.Height + slack)
        {
            misfits.Add($"{where} runs past its box ({b.X:F0},{b.Y:F0} {b.Width:F0}x{b.Height:F0} in {box.X:F0},{box.Y:F0} {box.Width:F0}x{box.Height:F0})");
        }

        if (text.Size < text.Wanted * SmallestShare)
        {
            misfits.Add($"{where} is shrunk to {text.Size:F1} px of {text.Wanted:F1}");
        }
    }

    /// <summary>Whether <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool Inside(SceneNode node, SceneNode ancestor) =>
        node == ancestor || node.Parent is { } parent && Inside(parent, ancestor);

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static void Walk(SceneNode node, bool hiddenToo, Action<SceneNode> visit)
    {
        if (!hiddenToo && (!node.ActiveInHierarchy || node.IsRemovalPending))
        {
            return;
        }

        visit(node);
        foreach (var child in node.Children)
        {
            Walk(child, hiddenToo, visit);
        }
    }

    private static string Path(SceneNode node) => node.Parent is null ? node.Name : Path(node.Parent) + "/" + node.Name;
}
