using TorqueDash.Engine;

namespace TorqueDash.Game;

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
        if (IsCrossing(other))
        {
            AIController.AIdrive = true;
            AIController.AIbrake = false;
        }
    }

    private static bool IsCrossing(SceneNode node) => node.Tag is "zombies" or "person";
}
