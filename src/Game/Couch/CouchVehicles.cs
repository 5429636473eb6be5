namespace TorqueDash.Game.Couch;

/// <summary>The body each vehicle is built from for a couch player: the single player's vehicle without its wheel drive.</summary>
public static class CouchVehicles
{
    private static readonly string[] bodies = ["vehicle_jeep_body", "vehicle_monsterjeep_body", "vehicle_boxtruck_body", "vehicle_monsterboxtruck_body", "vehicle_fiesta_body"];

    /// <summary>The body prefab of a vehicle number (0 to 4).</summary>
    public static string Body(int vehicle) => bodies[vehicle];
}
