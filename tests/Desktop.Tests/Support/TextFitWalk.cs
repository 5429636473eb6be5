using Raylib_cs;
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
