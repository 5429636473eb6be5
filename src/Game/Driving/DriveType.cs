namespace TorqueDash.Game.Driving;

/// <summary>Which wheels receive motor torque.</summary>
public enum DriveType
{
    RearWheelDrive = 0,
    FrontWheelDrive = 1,
    AllWheelDrive = 2,
}
