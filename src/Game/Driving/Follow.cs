using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Driving;

/// <summary>Keeps this node on the target's world position; the rotation is left alone.</summary>
public sealed class Follow : Component
{
    public SceneNode target = null!;

    protected override void Update()
    {
        Node.Position = target.Position;
    }
}
