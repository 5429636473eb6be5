using TorqueDash.Game.State;

namespace TorqueDash.Game.Couch;

/// <summary>The five vehicles as a couch race needs them: which the save owns, their upgrade level and the body they are built from.</summary>
public static class CouchVehicles
{
    public const int Count = 5;

    /// <summary>The prefab of each vehicle's body without the single player's wheel drive, by vehicle number.</summary>
    private static readonly string[] bodies = ["vehicle_jeep_body", "vehicle_monsterjeep_body", "vehicle_boxtruck_body", "vehicle_monsterboxtruck_body", "vehicle_fiesta_body"];

    public static string Body(int vehicle) => bodies[vehicle];

    /// <summary>Whether the save owns the vehicle: the jeep always, the others once bought.</summary>
    public static bool Owned(int vehicle) => vehicle switch
    {
        0 => true,
        1 => GameController.x3,
        2 => GameController.x1,
        3 => GameController.x4,
        4 => GameController.x2,
        _ => false,
    };

    public static int UpgradeLevel(int vehicle) => vehicle switch
    {
        0 => GameController.upJeep,
        1 => GameController.upMonsterJeep,
        2 => GameController.upBoxTruck,
        3 => GameController.upMonsterBoxTruck,
        _ => GameController.upFiesta,
    };

    /// <summary>The next owned vehicle after <paramref name="vehicle"/> in <paramref name="step"/>'s direction (wrapping).</summary>
    public static int NextOwned(int vehicle, int step)
    {
        for (int i = 1; i <= Count; i++)
        {
            int v = ((vehicle + step * i) % Count + Count) % Count;
            if (Owned(v))
            {
                return v;
            }
        }

        return 0;
    }
}
