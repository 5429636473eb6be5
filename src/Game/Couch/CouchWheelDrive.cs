using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Couch;

/// <summary>A couch player's wheel drive: the same drive as the single player's, under that player's own flags; no steering.</summary>
public sealed class CouchWheelDrive : WheelDriveBase
{
    internal CouchPlayer player = null!;

    protected override bool DriveFlag => player.Drive;

    protected override bool BrakeFlag => !player.Drive;

    // one button each: the shared steering axis belongs to nobody in a couch race
    protected override bool SteeredByPlayer => false;

    /// <summary>A copy of the single player's tuning of this vehicle, plus the torque of the save's upgrade.</summary>
    internal static CouchWheelDrive From(WheelDriveBase tuning, float bonus) => new()
    {
        maxAngle = tuning.maxAngle,
        maxHeading = tuning.maxHeading,
        maxTorque = tuning.maxTorque + bonus,
        wheelShape = tuning.wheelShape,
        criticalSpeed = tuning.criticalSpeed,
        stepsBelow = tuning.stepsBelow,
        stepsAbove = tuning.stepsAbove,
        driveType = tuning.driveType,
    };
}
