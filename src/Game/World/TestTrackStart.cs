using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.World;

/// <summary>The test track's stand-in for the race start: "start" makes "drive" live.</summary>
public sealed class TestTrackStart : Component
{
    protected override void Update()
    {
        if (Input.ButtonPressed("start"))
        {
            PlayerController.canDrive = true;
        }
    }
}
