using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.UI;

/// <summary>The game's version in a corner of the title and the start menu, where a player reporting a fault finds it.</summary>
internal sealed class VersionStamp : Component
{
    private SceneNode label = null!;

    /// <summary>Adds the stamp to the runtime as a root that survives every scene load.</summary>
    public static void Attach(GameRuntime runtime)
    {
        var root = new SceneNode("VersionStamp");
        var stamp = root.AddComponent(new VersionStamp());
        stamp.label = new SceneNode("Text");
        stamp.label.AddComponent(new TextLabel
        {
            text = "v" + BuildVersion.Short,
            fontSize = 30f,
            color = new Color(1f, 1f, 1f, 0.75f),
            anchor = UIAnchor.BottomRight,
            x = -170f,
            y = -30f,
            width = 300f,
            height = 44f,
            align = 1,
            layer = 50,
        });
        root.AddChild(stamp.label);
        runtime.AddRoot(root);
        root.SurviveSceneLoads();
    }

    protected override void Update()
    {
        bool shown = Runtime.ActiveSceneName is "splashMenu" or "startMenu";
        if (label.ActiveSelf != shown)
        {
            label.SetActive(shown);
        }
    }
}
