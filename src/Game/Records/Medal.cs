namespace TorqueDash.Game.Records;

/// <summary>A course's medals, best last, so a better medal compares greater.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
}

/// <summary>How medals are written in the save file, the frame lines and on screen.</summary>
public static class Medals
{
    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "none",
    };

    public static string Caption(Medal medal) => medal switch
    {
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "No medal",
    };

    public static Medal Parse(string text) => text switch
    {
        "gold" => Medal.Gold,
        "silver" => Medal.Silver,
        "bronze" => Medal.Bronze,
        _ => Medal.None,
    };
}
