using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Opponents;

/// <summary>Holds the opponent while a pedestrian or zombie is on the crossing, and releases it when one leaves.</summary>
public sealed class AICrosswalk : Component
{
    protected override void OnTriggerStay(SceneNode other)
    {
        if (IsCrossing(other))
        {
            AIController.AIdrive = false;
            AIController.AIbrake = true;
        }
    }

    protected override void OnTriggerExit(SceneNode other)
    {
        // Only an opponent the start press has released drives on: a walker leaving before it would
        // send the opponent off on its own while the player is still on the grid.
        if (IsCrossing(other) && PlayerController.canDrive)
        {
            AIController.AIdrive = true;
            AIController.AIbrake = false;
        }
    }

    private static bool IsCrossing(SceneNode node) => node.Tag is "zombies" or "person";
}
