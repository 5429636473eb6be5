using TorqueDash.Engine.Rendering;

namespace TorqueDash.Game.Records;

/// <summary>A course's medals, best last, so a better medal compares greater.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,

    /// <summary>The careful driver's own time: the one only experts reach.</summary>
    Author,
}

/// <summary>How medals are written in the save file, the frame lines and on screen.</summary>
public static class Medals
{
    public static string Name(Medal medal) => medal switch
    {
        Medal.Author => "author",
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "none",
    };

    public static string Caption(Medal medal) => medal switch
    {
        Medal.Author => "Author",
        Medal.Gold => "Gold",
        Medal.Silver => "Silver",
        Medal.Bronze => "Bronze",
        _ => "No medal",
    };

    /// <summary>A medal's colour on screen; the plain text colour for none.</summary>
    public static Color Colour(Medal medal) => medal switch
    {
        Medal.Author => new Color(0.77f, 0.55f, 1f),
        Medal.Gold => new Color(1f, 0.83f, 0.25f),
        Medal.Silver => new Color(0.85f, 0.88f, 0.92f),
        Medal.Bronze => new Color(0.85f, 0.55f, 0.3f),
        _ => new Color(0.8f, 0.8f, 0.8f),
    };

    public static Medal Parse(string text) => text switch
    {
        "author" => Medal.Author,
        "gold" => Medal.Gold,
        "silver" => Medal.Silver,
        "bronze" => Medal.Bronze,
        _ => Medal.None,
    };
}
