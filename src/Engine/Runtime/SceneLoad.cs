namespace TorqueDash.Engine.Runtime;

/// <summary>A background scene load: parsed over the following frame, switched to once it is ready and activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    /// <summary>Whether the loaded scene may replace the current one once ready; allowed unless switched off.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True once the scene has been switched to. A load held back never reports done.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Loading progress in [0, 1]; 0.9 while held back, as the platform convention has it.</summary>
    public float Progress => IsDone ? 1f : IsReady ? 0.9f : 0f;

    /// <summary>The scene file could not be loaded; the message says why.</summary>
    public string? Error { get; internal set; }

    internal bool IsReady { get; set; }

    internal long RequestedFrame { get; }
}
