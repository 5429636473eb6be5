using TorqueDash.Game.Opponents;
namespace TorqueDash.Game.Driving;

/// <summary>The opponent's wheel drive under <c>AIController.AIdrive</c> and <c>AIController.AIbrake</c>.</summary>
public sealed class AIWheelDrive : WheelDriveBase
{
    protected override bool DriveFlag => AIController.AIdrive;

    protected override bool BrakeFlag => AIController.AIbrake;

    // the player's steering axis would steer the opponent too, into a kerb at the player's wish
    protected override bool SteeredByPlayer => false;
}
