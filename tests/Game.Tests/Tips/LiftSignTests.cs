using System.Globalization;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Tests.Stall;
using Xunit.Abstractions;

namespace TorqueDash.Game.Tests.Tips;

/// <summary>
/// "LIFT!" is true for the course it is on: a driver who lets go exactly while it shows does at least as well as one
/// who holds "drive" throughout, on every course with a gated jump, in every player vehicle. It used to show 35 m
/// before the first trunk whatever the speed, and doing what it said left the player too slow for the gap.
/// </summary>
[Trait("Category", "Slow")]
public sealed class LiftSignTests(ITestOutputHelper output)
{
    private static readonly (string Scene, int Variants)[] scenes =
        [("Forest", 11), ("Desert", 15), ("PartyModeForest", 15), ("CityFinal", 1), ("race1backup", 1)];

    private static readonly string[] vehicles = ["jeep1", "monsterJeep", "boxTruck1", "monsterBoxTruck", "fiesta"];

    private const double Limit = 70;

    [Fact]
    public void Following_the_sign_does_at_least_as_well_as_ignoring_it_on_every_gated_jump()
    {
        var cases = new List<(string Scene, int Race, int Car)>();
        foreach (var (scene, variants) in scenes)
        {
            for (int race = 1; race <= variants; race++)
            {
                for (int car = 0; car < vehicles.Length; car++)
                {
                    cases.Add((scene, race, car));
                }
            }
        }

        var results = new string[cases.Count];
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = IsolatedGame.Workers },
            i => results[i] = IsolatedGame.Run(typeof(LiftSignTests), nameof(FollowAndIgnore), cases[i].Scene, cases[i].Race, cases[i].Car));

        var worse = new List<string>();
        int gated = 0;
        foreach (var r in results)
        {
            output.WriteLine(r);
            gated += r.Length > 0 ? 1 : 0;
            if (r.Contains("WORSE", StringComparison.Ordinal) || r.StartsWith("error", StringComparison.Ordinal))
            {
                worse.Add(r);
            }
        }

        Assert.True(gated > 100, $"only {gated} courses and vehicles with gated jumps");
        Assert.True(worse.Count == 0, string.Join("\n", worse));
    }

    /// <summary>Both drivers alone on one course: empty for a course without gated jumps.</summary>
    public static string FollowAndIgnore(string scene, int race, int car)
    {
        var (follow, signs, key) = Drive(scene, race, car, true);
        if (key is null)
        {
            return "";
        }

        var (ignore, _, _) = Drive(scene, race, car, false);
        string verdict = follow <= ignore ? "ok" : "WORSE";
        return string.Create(CultureInfo.InvariantCulture,
            $"{key} {vehicles[car]}: following {Show(follow)} ({signs} frames of LIFT!), ignoring {Show(ignore)}: {verdict}");
    }

    private static string Show(double t) => t >= Limit ? "no finish" : t.ToString("F2", CultureInfo.InvariantCulture);

    // the runner's timing; seconds from "Go!" to the finish, past the limit without one
    private static (double Time, int Signs, string? Key) Drive(string scene, int race, int car, bool follow)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Finish.count = Finish.desertCount = Finish.brawlCount = Finish.cityCount = race;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        host.Step();
        var course = RaceCourse.Find(host.Runtime)!;
        if (course.Hazards.Count == 0)
        {
            return (Limit, 0, null);
        }

        host.Find("Opponents")?.SetActive(false);
        var player = host.Find("Players/" + vehicles[car])!;
        var lift = host.Find("HUD/Records/Lift")!;
        host.Step(58);
        host.Tap("start");
        bool held = false;
        int signs = 0;
        while (host.Seconds < Limit)
        {
            bool want = host.Runtime.Time.FrameCount >= StallRace.DriveFrame - 1 && !(follow && lift.ActiveInHierarchy);
            if (want != held)
            {
                host.Hold("drive", want);
                held = want;
            }

            host.Step();
            signs += lift.ActiveInHierarchy ? 1 : 0;
            if (Finish.win)
            {
                return (host.Seconds - 3.25, signs, course.Key);
            }

            if (!player.ActiveSelf || host.SceneLoads.Count > 1)
            {
                break;
            }
        }

        return (Limit, signs, course.Key);
    }
}
