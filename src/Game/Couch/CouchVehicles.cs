using TorqueDash.Game.Garage;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Couch;

/// <summary>The vehicles as a couch race sees them: the body each is built from, its name, whether the save owns it.</summary>
public static class CouchVehicles
{
    private static readonly string[] bodies = ["vehicle_jeep_body", "vehicle_monsterjeep_body", "vehicle_boxtruck_body", "vehicle_monsterboxtruck_body", "vehicle_fiesta_body"];

    /// <summary>The body prefab of a vehicle number (0 to 4): the single player's vehicle without its wheel drive.</summary>
    public static string Body(int vehicle) => bodies[vehicle];

    /// <summary>The vehicle's name on screen.</summary>
    public static string Name(int vehicle) => VehicleNames.ByNumber[vehicle];

    public static bool Owned(int vehicle) => Vehicles.Owned(vehicle);

    /// <summary>The vehicle chosen in the garage, which a joining player starts with.</summary>
    public static int Chosen => SwitchVehicle.carNum is >= 0 and < Vehicles.Count && Vehicles.Owned(SwitchVehicle.carNum) ? SwitchVehicle.carNum : 0;
}
