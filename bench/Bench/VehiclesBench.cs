using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Bench;

/// <summary>
/// Every player vehicle, no upgrades, raced alone over every course of each mode (one seed, so each vehicle meets the
/// same courses): "drive" held from "Go!", and the careful player (the fastest target speed at every lip that still
/// finishes, as the medals bench races). Prints per mode and vehicle how many courses each finishes and the careful
/// player's total time over the courses every vehicle finishes, so the vehicles compare on the same ground.
/// `-- vehicles [SCENE]`.
/// </summary>
public sealed class VehiclesBench : IBench
{
    private const double TimeLimit = 70;
    private const double GoAfterStart = 2.25;

    private static readonly (int Car, string Name, int Price)[] vehicles =
    [
        (0, "Dustbug", 0), (2, "Haulbox", 5000), (4, "Zipling", 10000), (1, "Monster Dustbug", 25000), (3, "Monster Haulbox", 50000),
    ];

    private static readonly (string Scene, int Courses)[] modes = [("Forest", 11), ("Desert", 15), ("PartyModeForest", 15), ("CityFinal", 1), ("race1backup", 1)];

    public string Name => "vehicles";

    public string Description => "per-vehicle handling on every mode's courses: drive held and careful runs, alone";

    public int Run(string[] args)
    {
        var content = GameAssembly.OpenContent();
        if (args.Length == 5 && args[0] == "--trace")
        {
            // tuning aid: one run traced, "--trace SCENE RACE CAR TARGET"
            var r = Run(content, args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), float.Parse(args[4], CultureInfo.InvariantCulture), trace: true);
            Console.WriteLine(r is { } t ? $"finish {t:F2}" : "no finish");
            return 0;
        }

        Console.WriteLine("| mode | vehicle (price) | drive held: finishes | careful: finishes | careful: total s over the courses all finish | careful: slowest target used (m/s) |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (scene, courses) in modes)
        {
            if (args.Length > 0 && args[0] != scene)
            {
                continue;
            }

            var careful = new double?[vehicles.Length, courses];
            var held = new int[vehicles.Length];
            var slowest = new float[vehicles.Length];
            for (int v = 0; v < vehicles.Length; v++)
            {
                slowest[v] = float.PositiveInfinity;
                for (int race = 1; race <= courses; race++)
                {
                    held[v] += Run(content, scene, race, vehicles[v].Car, 99f) is not null ? 1 : 0;
                    for (float target = 30; target >= 8; target -= 2)
                    {
                        if (Run(content, scene, race, vehicles[v].Car, target) is { } t)
                        {
                            careful[v, race - 1] = t;
                            slowest[v] = MathF.Min(slowest[v], target);
                            break;
                        }
                    }
                }
            }

            for (int v = 0; v < vehicles.Length; v++)
            {
                int finished = 0;
                double total = 0;
                for (int race = 0; race < courses; race++)
                {
                    finished += careful[v, race] is not null ? 1 : 0;
                    bool all = true;
                    for (int w = 0; w < vehicles.Length; w++)
                    {
                        all &= careful[w, race] is not null;
                    }

                    total += all ? careful[v, race]!.Value : 0;
                }

                var (_, name, price) = vehicles[v];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scene} | {name} ({price}) | {held[v]}/{courses} | {finished}/{courses} | {total:F1} | {(float.IsInfinity(slowest[v]) ? "-" : slowest[v].ToString("F0", CultureInfo.InvariantCulture))} |"));
            }
        }

        return 0;
    }

    /// <summary>Seconds from "Go!" of one lone run letting go before each lip down to <paramref name="target"/> m/s; null when it does not finish.</summary>
    private static double? Run(ContentLibrary content, string scene, int race, int car, float target, bool trace = false)
    {
        SharedState.ResetAll();
        switch (scene)
        {
            case "Forest": Finish.count = race; break;
            case "Desert": Finish.desertCount = race; break;
            case "PartyModeForest": Finish.brawlCount = race; break;
            case "CityFinal": Finish.cityCount = race; break;
        }

        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        host.StepSeconds(1);
        var course = RaceCourse.Find(host.Runtime)!.Course.Node;
        var lips = ModesBalanceBench.Lips(host, course);
        foreach (var opponent in host.Find("Opponents")!.Children)
        {
            opponent.SetActive(false);
        }

        var policy = new ModesBalanceBench.Careful(target);
        var player = ScriptedRace.Player(host);
        Func<double, float, bool, string>? line = trace
            ? (t, speed, held) => $"  t={t:F1} z={player.Position.Z - course.Position.Z:F1} x={player.Position.X:F1} y={player.Position.Y:F1} v={speed:F1} drive={held} up={player.Up.Y:F2} fwdY={player.Forward.Y:F2}"
            : null;
        var r = ScriptedRace.Run(host, course, null, "none", TimeLimit, (t, z, speed) => policy.Drive(t, z, speed, lips), idle: false, alone: true, trace: line);
        if (trace)
        {
            Console.WriteLine($"{r.Kind} at {r.At:F0} m; lips at {string.Join(", ", lips.Select(l => (l - course.Position.Z).ToString("F0", CultureInfo.InvariantCulture)))}");
        }

        return r.Kind == "finish" ? r.Time - GoAfterStart : null;
    }
}
