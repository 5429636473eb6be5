using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>
/// The time-trial course of a career race just raced. A Desert career race draws its land and kicker from wherever
/// the shared generator stands, so the trial takes the first seed whose first two draws give the same land and kicker
/// (the Desert's spawner draws the land from [0, 2), then the kicker from [0, 5), as the first draws of the scene).
/// </summary>
public static class RacedCourse
{
    /// <summary>Seeds tried before giving up on a layout; every one of the ten comes up within the first few dozen.</summary>
    private const int SeedsTried = 10000;

    /// <summary>
    /// The trial of a course key ("Forest/race4", "Desert/race3/spawn2/j23"); null when the key names no course. A
    /// Desert key without its land and kicker, or with ones no seed draws, races the default seed's.
    /// </summary>
    public static TrialCourse? Of(string key)
    {
        var parts = key.Split('/');
        if (parts.Length < 2 || !TrialCourse.TryParse(parts[0] + "/" + parts[1], out var course, out _))
        {
            return null;
        }

        if (!course!.Drawn || parts.Length < 4 || !Draws(parts[2], parts[3], out int land, out int kicker))
        {
            return course;
        }

        for (int seed = TrialCourse.DefaultSeed; seed < TrialCourse.DefaultSeed + SeedsTried; seed++)
        {
            var random = new Random(seed);
            if (random.Next(0, 2) == land && random.Next(0, 5) == kicker)
            {
                return course with { Seed = seed };
            }
        }

        return course;
    }

    // "spawn1"/"j1" ... "j5" is land 0, "spawn2"/"j21" ... "j25" land 1; the kicker is the jump's place in its five
    private static bool Draws(string layout, string jump, out int land, out int kicker)
    {
        land = layout switch
        {
            "spawn1" => 0,
            "spawn2" => 1,
            _ => -1,
        };
        string first = land == 0 ? "j" : "j2";
        kicker = jump.Length == first.Length + 1 && jump.StartsWith(first, StringComparison.Ordinal) ? jump[^1] - '1' : -1;
        return land >= 0 && kicker is >= 0 and < 5;
    }
}
