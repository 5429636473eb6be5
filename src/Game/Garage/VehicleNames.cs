namespace TorqueDash.Game.Garage;

/// <summary>The five vehicles' names on screen, by vehicle number; the code and the save file keep their own identifiers.</summary>
public static class VehicleNames
{
    public static readonly string[] ByNumber = ["Dustbug", "Monster Dustbug", "Haulbox", "Monster Haulbox", "Zipling"];

    public static string Jeep => ByNumber[0];

    public static string MonsterJeep => ByNumber[1];

    public static string BoxTruck => ByNumber[2];

    public static string MonsterBoxTruck => ByNumber[3];

    public static string Fiesta => ByNumber[4];
}
