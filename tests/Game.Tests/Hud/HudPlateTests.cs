/*
 * Loads shipped race scenes in a headless host and checks the colour and position of HUD elements
 * without drawing anything. One test starts a race and compares the HUD's panels with the labels
 * that lie over them; the other stays before the start and measures how far down the prompt
 * reaches. Both call SharedState.ResetAll before the host loads a scene, because the game keeps
 * state in statics that outlive a single test.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;

namespace TorqueDash.Game.Tests.Hud;

/// <summary>What the race HUD draws over the 3D picture keeps the picture's own things readable and in sight.</summary>
public sealed class HudPlateTests
{
    // the sky's clouds moved behind the clock and the coins and showed through their plates
    [Theory]
    [InlineData("Forest")]
    [InlineData("Desert")]
    [InlineData("CityFinal")]
    public void A_plate_under_hud_text_is_near_opaque(string scene)
    {
        var host = Started(scene);
        var panels = host.Runtime.All<UIPanel>();
        var labels = host.Runtime.All<TextLabel>();
        var seeThrough = new List<string>();
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            // Full-screen panels are left out, since they would overlap every label whatever their
            // purpose.
            if (p.fullScreen || !InHud(p.Node))
            {
                continue;
            }

            for (int j = 0; j < labels.Count; j++)
            {
                // The label must be on a higher layer, so a panel drawn over a label is not
                // counted. An alpha of 0.9 passes and 0.89 is reported.
                if (labels[j].layer > p.layer && InHud(labels[j].Node) && Overlap(p.CanvasRect, labels[j].CanvasRect) && p.color.A < 0.9f)
                {
                    // One overlapping label is enough to report a panel, so the search stops there
                    // and each panel appears at most once in the failure message.
                    seeThrough.Add($"{p.Node.Path} (alpha {p.color.A}) under {labels[j].Node.Path}");
                    break;
                }
            }
        }

        Assert.Empty(seeThrough);
    }

    // the start prompt covered the tall Haulbox, which the chase camera frames in the lower half of the picture
    [Fact]
    public void The_start_prompt_stays_in_the_upper_half_clear_of_the_vehicle()
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent(), 1);
        host.Load("Forest");
        host.Step(5);
        // The prompt is first looked up by its path, then by bare name anywhere in the scene, so
        // moving it to another parent does not break the test.
        var prompt = host.Find("HUD/StartPrompt") ?? FindNamed(host, "StartPrompt");
        Assert.NotNull(prompt);
        float lowest = 0f;
        foreach (var e in Elements(prompt!))
        {
            // Top grows downwards, so Top + Height is the bottom edge: a Top of 100 and a Height
            // of 60 reach down to 160.
            var r = e.CanvasRect;
            lowest = Math.Max(lowest, r.Top + r.Height);
        }

        // Allows 20 canvas units past the middle; a canvas 1000 high would give a limit of 520.
        Assert.True(lowest <= UIElement.CanvasHeight / 2 + 20f, $"the start prompt reaches down to {lowest} of {UIElement.CanvasHeight}");
    }

    private static HeadlessHost Started(string scene)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent(), 1);
        host.Load(scene);
        host.Step(5);
        host.Tap("start");
        host.Step(30);
        return host;
    }

    private static SceneNode? FindNamed(HeadlessHost host, string name)
    {
        foreach (var root in host.Runtime.Roots)
        {
            if (Search(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, testing the node before its children, so a parent wins over a descendant of the
    /// same name.
    /// </summary>
    private static SceneNode? Search(SceneNode node, string name)
    {
        if (node.Name == name)
        {
            return node;
        }

        foreach (var c in node.Children)
        {
            if (Search(c, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Walks the whole subtree and, unlike InHud, does not ask whether a node is active, so hidden
    /// elements count towards the prompt's extent too.
    /// </summary>
    private static IEnumerable<UIElement> Elements(SceneNode node)
    {
        foreach (var c in node.Components)
        {
            if (c is UIElement e)
            {
                yield return e;
            }
        }

        foreach (var child in node.Children)
        {
            foreach (var e in Elements(child))
            {
                yield return e;
            }
        }
    }

    // a node of the race HUD prefab (its root is tagged by the prefab's name in the path)
    private static bool InHud(SceneNode node) => node.IsActiveAndStaying && node.Path.Contains("HUD", StringComparison.Ordinal);

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with a spanning
    /// 0 to 10 and b starting at 10, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap((float Left, float Top, float Width, float Height) a, (float Left, float Top, float Width, float Height) b) =>
        a.Left < b.Left + b.Width && b.Left < a.Left + a.Width && a.Top < b.Top + b.Height && b.Top < a.Top + a.Height;
}
