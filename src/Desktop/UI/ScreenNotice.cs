using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>A short line at the top of the screen for a moment ("Screenshot saved"), over every scene.</summary>
internal sealed class ScreenNotice : Component
{
    private const double ShownSeconds = 2;

    private SceneNode node = null!;
    private TextLabel label = null!;
    private double hideAt;

    /// <summary>Adds the notice to the runtime as a root that survives every scene load.</summary>
    public static ScreenNotice Attach(GameRuntime runtime)
    {
        var root = new SceneNode("ScreenNotice");
        var notice = root.AddComponent(new ScreenNotice());
        notice.node = new SceneNode("Text");
        notice.label = notice.node.AddComponent(new TextLabel
        {
            fontSize = 36f,
            color = new Color(1f, 1f, 1f, 0.95f),
            anchor = UIAnchor.Top,
            y = 150f,
            width = 900f,
            height = 60f,
            layer = 1100,
        });
        root.AddChild(notice.node);
        notice.node.SetActive(false);
        runtime.AddRoot(root);
        root.SurviveSceneLoads();
        return notice;
    }

    /// <summary>Shows <paramref name="text"/> for a moment of real time (a frozen race shows it too).</summary>
    public void Show(string text)
    {
        label.Text = text;
        hideAt = Now + ShownSeconds;
        node.SetActive(true);
    }

    protected override void Update()
    {
        if (node.ActiveSelf && Now >= hideAt)
        {
            node.SetActive(false);
        }
    }

    private static double Now => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
}
