using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>
/// Every race ends: every course of every race scene with the runner's seeds 1 to 4 (which draw the layouts, jumps
/// and opponents), drive held and idle with every vehicle, careful and steering-left with one vehicle each; each
/// race must end in a win, a loss, a crash or the "Stuck? Press R" hint within 90 s of game time. The same runs show
/// that drive held with no steering keeps every vehicle between the course's edges. Races run side by side, each in
/// its own load of the game; one scene's runs are shared by both tests.
/// </summary>
[Trait("Category", "Slow")]
public sealed class StallMatrixTests(ITestOutputHelper output)
{
    private static readonly (string Scene, int Courses)[] scenes =
    [
        ("Forest", 11),
        ("Desert", 15),
        ("PartyModeForest", 15),
        ("CityFinal", 1),
        ("race1backup", 1),
    ];

    private static readonly ConcurrentDictionary<string, Lazy<(StallCase Case, string Result)[]>> runs = new();

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var (scene, _) in scenes)
        {
            data.Add(scene);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_race_ends_within_90_s_whatever_the_player_drives(string scene)
    {
        var endless = Runs(scene).Where(r => r.Result.StartsWith("no end", StringComparison.Ordinal) || r.Result.StartsWith("error", StringComparison.Ordinal));
        Assert.True(!endless.Any(), string.Join("\n", endless.Select(r => $"{r.Case}: {r.Result}")));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_crash_says_why(string scene)
    {
        var silent = Runs(scene).Where(r => r.Result.Contains(StallRace.NoReason, StringComparison.Ordinal));
        Assert.True(!silent.Any(), string.Join("\n", silent.Select(r => $"{r.Case}: {r.Result}")));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Drive_held_with_no_steering_keeps_every_vehicle_on_the_course(string scene)
    {
        var off = Runs(scene).Where(r => r.Case.Driver == StallDriver.DriveHeld && r.Result.Contains(StallRace.OffCourse, StringComparison.Ordinal));
        Assert.True(!off.Any(), string.Join("\n", off.Select(r => $"{r.Case}: {r.Result}")));
    }

    private (StallCase Case, string Result)[] Runs(string scene)
    {
        var results = runs.GetOrAdd(scene, s => new Lazy<(StallCase, string)[]>(() => Race(s))).Value;
        foreach (var (c, r) in results)
        {
            output.WriteLine($"{c}: {r}");
        }

        return results;
    }

    private static (StallCase, string)[] Race(string scene)
    {
        int courses = scenes.Single(s => s.Scene == scene).Courses;
        var cases = new List<StallCase>();
        for (int race = 1; race <= courses; race++)
        {
            for (int seed = 1; seed <= 4; seed++)
            {
                for (int car = 0; car < 5; car++)
                {
                    cases.Add(new StallCase(scene, race, car, seed, StallDriver.DriveHeld));
                    cases.Add(new StallCase(scene, race, car, seed, StallDriver.Idle));
                }

                // the other two take the vehicles in turn
                int one = (race + seed) % 5;
                cases.Add(new StallCase(scene, race, one, seed, StallDriver.Careful));
                cases.Add(new StallCase(scene, race, (one + 1) % 5, seed, StallDriver.SteerLeft));
            }
        }

        var results = new string[cases.Count];
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = IsolatedGame.Workers },
            i => results[i] = IsolatedGame.Race(cases[i]));
        return cases.Zip(results).ToArray();
    }
}
