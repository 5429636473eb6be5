using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>
/// A headless game on the shipped content with fresh shared state. Frames of 6 ticks (1/100 s), so every
/// wait the menus use (0.12, 0.25, 0.5, 0.75, 1.25 s) ends exactly on a frame.
/// </summary>
internal sealed class MenuRig
{
    public const int FrameTicks = 6;

    public MenuRig(string? scene = null, SaveStore? store = null)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Host = new HeadlessHost(content, seed: 3, frameTicks: FrameTicks, saveStore: store);
        if (scene is not null)
        {
            Host.Load(scene);
        }
    }

    public HeadlessHost Host { get; }

    public GameRuntime Runtime => Host.Runtime;

    public SceneNode Node(string path) => Host.Find(path) ?? throw new InvalidOperationException($"no node at '{path}' in {Runtime.ActiveSceneName}");

    public bool Shown(string path) => Node(path).ActiveInHierarchy;

    /// <summary>Presses the buttons together in one frame, then releases them.</summary>
    public void Tap(params string[] buttons)
    {
        foreach (var b in buttons)
        {
            Host.Press(b);
        }

        Host.Step();
        foreach (var b in buttons)
        {
            Host.Release(b);
        }
    }

    /// <summary>How often a clip was played since the given index of the audio record.</summary>
    public int Played(string clip, int since = 0)
    {
        int n = 0;
        for (int i = since; i < Host.Audio.Played.Count; i++)
        {
            if (Host.Audio.Played[i].Clip == clip)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A root node built in code, for component tests that need a fixture of their own.</summary>
    public SceneNode AddRoot(string name, params Component[] components)
    {
        var node = new SceneNode(name);
        foreach (var c in components)
        {
            node.AddComponent(c);
        }

        Runtime.AddRoot(node);
        return node;
    }

    public static SceneNode Inactive(string name)
    {
        var node = new SceneNode(name);
        node.SetActive(false);
        return node;
    }
}
