using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Runtime;

public sealed partial class GameRuntime
{
    private readonly List<SceneLoad> backgroundLoads = new();
    private string? pendingScene;
    private bool launchBuilt;

    /// <summary>Name of the active scene; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Position of the active scene in the scene list; -1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has replaced the loaded ones, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised when a scene cannot be loaded, with the message; the current scene stays.</summary>
    public event Action<string>? SceneLoadFailed;

    /// <summary>Loads a scene by name after the current frame; it replaces every loaded scene but the survivors.</summary>
    public void LoadScene(string name)
    {
        pendingScene ??= name;
    }

    /// <summary>Loads the scene at this position of the scene list after the current frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= Content.SceneNames.Count)
        {
            ReportLoadFailure($"no scene at position {index} of the scene list ({Content.SceneNames.Count} scenes)");
            return;
        }

        LoadScene(Content.SceneNames[index]);
    }

    /// <summary>Starts a background load; it is ready from the next frame and switches once activation is allowed.</summary>
    public SceneLoad LoadSceneAsync(string name)
    {
        var load = new SceneLoad(name, Time.FrameCount);
        backgroundLoads.Add(load);
        try
        {
            Content.GetScene(name);
        }
        catch (ContentException e)
        {
            load.Error = e.Message;
            ReportLoadFailure(e.Message);
        }

        return load;
    }

    /// <summary>Loads a scene at once, outside a frame: the host's first scene, or a test's.</summary>
    public bool LoadSceneNow(string name)
    {
        pendingScene = null;
        return SwitchTo(name);
    }

    private void ApplyPendingSceneChange()
    {
        if (pendingScene is not null)
        {
            var name = pendingScene;
            pendingScene = null;

            // a direct load goes ahead over background loads, which die with the scene that asked for them
            backgroundLoads.Clear();
            SwitchTo(name);
            return;
        }

        for (int i = 0; i < backgroundLoads.Count; i++)
        {
            var load = backgroundLoads[i];
            if (load.Error is not null || load.RequestedFrame >= Time.FrameCount)
            {
                continue;
            }

            load.IsReady = true;
            if (load.AllowSceneActivation)
            {
                backgroundLoads.RemoveAt(i);
                if (SwitchTo(load.SceneName))
                {
                    load.IsDone = true;
                }

                backgroundLoads.Clear();
                return;
            }
        }
    }

    private bool SwitchTo(string name)
    {
        List<NodeSpec> nodeSpecs;
        var builder = new SceneBuilder(SurvivorList());
        var built = new List<SceneNode>();
        List<SceneNode>? launch = null;
        try
        {
            launch = launchBuilt ? null : BuildLaunchNodes();
            nodeSpecs = Content.GetScene(name);
            foreach (var nodeSpec in nodeSpecs)
            {
                built.Add(builder.Build(nodeSpec, isRoot: true));
            }

            builder.ResolveReferences();
        }
        catch (ContentException e)
        {
            ReportLoadFailure(e.Message);
            return false;
        }

        // the replaced scene ends: every node that does not survive goes, with its sequences
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            if (!root.SurvivesSceneLoads || root.IsRemovalPending)
            {
                Destroy(root);
            }
        }

        Lifecycle.Clear();
        foreach (var root in roots)
        {
            RequeueUnstarted(root);
        }

        ActiveSceneName = name;
        ActiveSceneIndex = Content.SceneNames.IndexOf(name);
        if (launch is not null)
        {
            launchBuilt = true;
            built.InsertRange(0, launch);
        }

        foreach (var node in built)
        {
            roots.Add(node);
            Attach(node);
        }

        foreach (var node in built)
        {
            node.RefreshActive();
        }

        SceneLoaded?.Invoke(name);
        return true;
    }

    // the launch prefabs, built with the first scene that loads; they survive from then on
    private List<SceneNode> BuildLaunchNodes()
    {
        var nodes = new List<SceneNode>();
        foreach (var prefab in Content.LaunchPrefabs)
        {
            var builder = new SceneBuilder(new List<SceneNode>());
            var node = builder.Build(Content.GetPrefab(prefab).Spec, isRoot: true);
            builder.ResolveReferences();
            node.SurviveSceneLoads();
            nodes.Add(node);
        }

        return nodes;
    }

    private List<SceneNode> SurvivorList()
    {
        var list = new List<SceneNode>();
        foreach (var r in roots)
        {
            if (r.SurvivesSceneLoads && !r.IsRemovalPending)
            {
                list.Add(r);
            }
        }

        return list;
    }

    private void RequeueUnstarted(SceneNode node)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in node.Components)
        {
            if (!c.HasStarted)
            {
                Lifecycle.Enqueue(c);
            }
        }

        foreach (var child in node.Children)
        {
            RequeueUnstarted(child);
        }
    }

    private void ReportLoadFailure(string message)
    {
        Services.DebugLog.Log("scene load failed: " + message);
        SceneLoadFailed?.Invoke(message);
    }
}
