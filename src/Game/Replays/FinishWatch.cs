using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Replays;

/// <summary>
/// A copy of the finish line's trigger that only notes the physics step the player's vehicle crossed on; it decides
/// nothing. A time trial, whose finish pays nothing, takes its end from here.
/// </summary>
public sealed class FinishWatch : Component
{
    /// <summary>Physics step count at the scene's start, set by whoever places the watch.</summary>
    public long baseStep;

    /// <summary>The step the player crossed on, counted from the scene's start; -1 before.</summary>
    public int CrossedStep { get; private set; } = -1;

    /// <summary>Game time at the end of the crossing's frame, in ticks; -1 before.</summary>
    public long CrossedTick { get; private set; } = -1;

    /// <summary>Raised once, inside the physics step of the crossing.</summary>
    public event Action? Crossed;

    /// <summary>Puts a watch on the scene's finish line (a node with a box trigger and the finish); null when there is none.</summary>
    public static FinishWatch? Place(SceneNode finishLine, long baseStep)
    {
        var box = finishLine.GetComponent<BoxCollider>();
        if (box is null)
        {
            return null;
        }

        var node = new SceneNode("FinishWatch");
        node.AddComponent(new BoxCollider { size = box.size, center = box.center, isTrigger = true });
        var watch = node.AddComponent(new FinishWatch { baseStep = baseStep });
        finishLine.AddChild(node);
        return watch;
    }

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (CrossedStep < 0 && other.Tag == "Player")
        {
            CrossedStep = (int)(Runtime.Physics.StepCount - baseStep);
            CrossedTick = Time.Ticks;
            Crossed?.Invoke();
        }
    }
}
