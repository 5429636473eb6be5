using TorqueDash.Game.Race;
namespace TorqueDash.Game.Records;

/// <summary>The race modes as the records layer sees them: the scene, the mode's race counter and how many courses it runs through.</summary>
public static class RaceModes
{
    /// <summary>The race counter of the scene's mode, or null for a scene that has none (race1backup, the test track).</summary>
    public static int? Counter(string scene) => scene switch
    {
        "Forest" => Finish.count,
        "Desert" => Finish.desertCount,
        "PartyModeForest" => Finish.brawlCount,
        "CityFinal" => Finish.cityCount,
        _ => null,
    };

    /// <summary>Sets the race counter of the scene's mode; a scene without one is left alone.</summary>
    public static void SetCounter(string scene, int value)
    {
        switch (scene)
        {
            case "Forest":
                Finish.count = value;
                break;
            case "Desert":
                Finish.desertCount = value;
                break;
            case "PartyModeForest":
                Finish.brawlCount = value;
                break;
            case "CityFinal":
                Finish.cityCount = value;
                break;
        }
    }

    /// <summary>How many different courses the mode's counter walks through; 0 when that is not a fixed number.</summary>
    public static int CourseCount(string scene) => scene switch
    {
        "Forest" => 11,
        "Desert" => 15,
        "PartyModeForest" => 15,
        _ => 0,
    };

    /// <summary>The scenes whose records the mode selector sums up, by mode number (-1: none).</summary>
    public static string? SceneOfMode(int mode) => mode switch
    {
        0 => "Forest",
        1 => "CityFinal",
        3 => "Desert",
        4 => "PartyModeForest",
        _ => null,
    };
}
