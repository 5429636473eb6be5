using DriveType = TorqueDash.Game.Driving.DriveType;

namespace TorqueDash.Game.State;

/// <summary>
/// Vehicle numbers (0 jeep, 1 monster jeep, 2 box truck, 3 monster box truck, 4 fiesta) against the garage's
/// flags, whose order is not the vehicles' (x1 is the box truck), and the rule of which wheels a drive type drives.
/// </summary>
public static class Vehicles
{
    public const int Jeep = 0;
    public const int MonsterJeep = 1;
    public const int BoxTruck = 2;
    public const int MonsterBoxTruck = 3;
    public const int Fiesta = 4;
    public const int Count = 5;

    /// <summary>The level from which an upgrade no longer adds torque.</summary>
    public const int TopUpgradeLevel = 3;

    /// <summary>Whether the vehicle is bought; vehicle 0 (and any other number) always is.</summary>
    public static bool Owned(int vehicle) => vehicle switch
    {
        1 => GameController.x3,
        2 => GameController.x1,
        3 => GameController.x4,
        4 => GameController.x2,
        _ => true,
    };

    /// <summary>The vehicle's upgrade level; numbers past 3 read the fiesta's.</summary>
    public static int UpgradeLevel(int vehicle) => vehicle switch
    {
        0 => GameController.upJeep,
        1 => GameController.upMonsterJeep,
        2 => GameController.upBoxTruck,
        3 => GameController.upMonsterBoxTruck,
        _ => GameController.upFiesta,
    };

    /// <summary>Sets the vehicle's upgrade level; numbers past 3 set the fiesta's, as <see cref="UpgradeLevel"/> reads.</summary>
    public static void SetUpgradeLevel(int vehicle, int level)
    {
        switch (vehicle)
        {
            case 0:
                GameController.upJeep = level;
                break;
            case 1:
                GameController.upMonsterJeep = level;
                break;
            case 2:
                GameController.upBoxTruck = level;
                break;
            case 3:
                GameController.upMonsterBoxTruck = level;
                break;
            default:
                GameController.upFiesta = level;
                break;
        }
    }

    /// <summary>
    /// Whether a wheel at <paramref name="z"/> (metres along the vehicle, forward positive) is driven: behind the
    /// middle it is a rear wheel, at or ahead of it a front wheel.
    /// </summary>
    public static bool Driven(DriveType type, float z) =>
        z < 0f ? type != DriveType.FrontWheelDrive : type != DriveType.RearWheelDrive;
}
