namespace TorqueDash.Game.Driving;

/// <summary>The player's wheel drive: <c>PlayerController.drive</c> and <c>PlayerController.brake</c>.</summary>
public sealed class WheelDrive : WheelDriveBase
{
    protected override bool DriveFlag => PlayerController.drive;

    protected override bool BrakeFlag => PlayerController.brake;
}
