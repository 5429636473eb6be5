using TorqueDash.Game.Garage;
using TorqueDash.Game.Race;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Trial;

/// <summary>The courses and vehicles a player may race a time trial with: every course reached in any mode, every vehicle owned.</summary>
public static class TrialCourses
{
    /// <summary>The quarry opens once the Forest's courses are all won (its bonus run shows then).</summary>
    public const int QuarryAfterForest = 11;

    /// <summary>Courses reached, mode by mode in the order of <see cref="TrialCourse.Scenes"/>, each mode's in race order.</summary>
    public static List<TrialCourse> Reached()
    {
        var list = new List<TrialCourse>();
        AddUpTo(list, 0, Finish.count);
        AddUpTo(list, 1, Finish.desertCount);
        AddUpTo(list, 2, Finish.brawlCount);
        list.Add(TrialCourse.Of(3, 1, TrialCourse.DefaultSeed)!);
        if (Finish.count > QuarryAfterForest)
        {
            list.Add(TrialCourse.Of(4, 1, TrialCourse.DefaultSeed)!);
        }

        return list;
    }

    /// <summary>Whether the player owns a vehicle number.</summary>
    public static bool Owned(int vehicle) => vehicle switch
    {
        0 => true,
        1 => GameController.x3,
        2 => GameController.x1,
        3 => GameController.x4,
        4 => GameController.x2,
        _ => false,
    };

    /// <summary>A Desert trial races the land and kicker seed 1 draws; the course of the day has a seed of its own.</summary>
    private static void AddUpTo(List<TrialCourse> list, int mode, int counter)
    {
        int last = Math.Clamp(counter, 1, TrialCourse.RaceCounts[mode]);
        for (int race = 1; race <= last; race++)
        {
            list.Add(TrialCourse.Of(mode, race, TrialCourse.DefaultSeed)!);
        }
    }

    /// <summary>The name of a vehicle number on screen.</summary>
    public static string VehicleName(int vehicle) => VehicleNames.ByNumber[Math.Clamp(vehicle, 0, 4)];
}
