using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;
using TorqueDash.Game.World;
using static TorqueDash.Bench.BalanceBench;

namespace TorqueDash.Bench;

/// <summary>
/// The balance table of the Desert, PartyModeForest, CityFinal and race1backup scenes, measured like the Forest's:
/// the jeep at torque 300 against the opponents of the first seeds that draw different ones, with a player that never drives (timing the
/// opponent), one that holds "drive" from "Go!", careful ones that let go before every jump until under a target
/// speed (the fastest winning target is shown), and a mediocre one that lets go for a fixed moment before each jump.
/// `-- modes-balance [Desert|PartyModeForest|CityFinal|race1backup] [--race K] [--seeds N] [--trace]`.
/// </summary>
public sealed class ModesBalanceBench : IBench
{
    private const double TimeLimit = 70;

    private static readonly ModeScene[] scenes =
    [
        new("Desert", 15, k => Finish.desertCount = k),
        new("PartyModeForest", 15, k => Finish.brawlCount = k),
        new("CityFinal", 1, k => Finish.cityCount = k),
        new("race1backup", 1, _ => { }),
    ];

    public string Name => "modes-balance";

    public string Description => "Desert, party, city and backup scenes: opponent times, drive-held, careful and mediocre players (seeded)";

    public int Run(string[] args)
    {
        ScriptedRace.TakeStrength(args);
        var content = GameAssembly.OpenContent();
        int only = ArgInt(args, "--race", 0);
        int seedCount = ArgInt(args, "--seeds", 5);
        bool trace = args.Contains("--trace");
        int carefulAt = ArgInt(args, "--careful", 0);
        if (args.Contains("--draws"))
        {
            return Draws(content, ArgInt(args, "--loads", 2800));
        }

        if (args.Contains("--alloc"))
        {
            return Allocations(content);
        }

        foreach (var scene in scenes)
        {
            if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) && args[0] != scene.Name)
            {
                continue;
            }

            // consecutive seeds make nearly the same first draw: take the first seeds that bring different opponents
            var seeds = OpponentSeeds(content, scene, seedCount);
            Console.WriteLine();
            Console.WriteLine($"{scene.Name}: jeep at torque 300, seeds {string.Join(", ", seeds)} (each draws another opponent); seconds from the start press; opponents {ScriptedRace.Strength}");
            Console.WriteLine("| race | opponent to finish | drive held from Go! | careful (fastest winning target) | careful wins | mediocre wins |");
            Console.WriteLine("|---|---|---|---|---|---|");
            for (int race = 1; race <= scene.Variants; race++)
            {
                if (only != 0 && race != only)
                {
                    continue;
                }

                if (carefulAt > 0)
                {
                    // tuning aid: one careful target, traced
                    Console.WriteLine(Race(content, scene, race, seeds[^1], new Careful(carefulAt), true).Short());
                    continue;
                }

                var opponent = new List<string>();
                var held = new List<string>();
                var careful = new List<string>();
                int carefulWins = 0;
                int mediocreWins = 0;
                foreach (int seed in seeds)
                {
                    var idle = Race(content, scene, race, seed, new Idle(), trace);
                    opponent.Add($"{idle.Opponent} {(idle.Kind == "loss" ? Secs(idle.Time) : idle.Short())}");
                    held.Add(Race(content, scene, race, seed, new Careful(float.MaxValue), trace).Short());

                    // the highest target that wins is the fastest careful run: search from the top
                    string best = "no win";
                    for (float target = 30; target >= 8; target -= 2)
                    {
                        var r = Race(content, scene, race, seed, new Careful(target), false);
                        if (r.Kind == "win")
                        {
                            best = $"win {Secs(r.Time)} at {target:F0}";
                            carefulWins++;
                            break;
                        }
                    }

                    careful.Add(best);
                    if (Race(content, scene, race, seed, new Mediocre(), trace).Kind == "win")
                    {
                        mediocreWins++;
                    }
                }

                string label = scene.Variants > 1 ? $"race{race}" : scene.Name;
                Console.WriteLine($"| {label} | {string.Join("; ", opponent)} | {string.Join("; ", held)} | {string.Join("; ", careful)} | {carefulWins}/{seeds.Count} | {mediocreWins}/{seeds.Count} |");
            }
        }

        return 0;
    }

    /// <summary>The first seeds whose load of the scene draws an opponent not drawn yet, as many as asked (or as there are opponents).</summary>
    private static List<int> OpponentSeeds(ContentLibrary content, ModeScene scene, int count)
    {
        var seeds = new List<int>();
        var seen = new HashSet<string>();
        for (int seed = 1; seed < 2000 && seeds.Count < count; seed++)
        {
            SharedState.ResetAll();
            scene.SetCounter(1);
            var host = new HeadlessHost(content, seed);
            host.Load(scene.Name);
            host.Step();
            var opponent = ActiveChild(host.Find("Opponents")!);
            if (opponent is not null && seen.Add(opponent.Name))
            {
                seeds.Add(seed);
            }
        }

        return seeds;
    }

    /// <summary>How often each slot of the shipped scenes' spawners comes up over many loads of one seeded host.</summary>
    private static int Draws(ContentLibrary content, int loads)
    {
        var groups = new (string Scene, string Label, string Root, string[] Slots)[]
        {
            ("Desert", "LevelSpawn layout", "Layouts", ["spawn1", "spawn2"]),
            ("Desert", "LevelSpawn jump (layout 1)", "Layouts/spawn1/Jumps", ["j1", "j2", "j3", "j4", "j5"]),
            ("Desert", "LevelSpawn jump (layout 2)", "Layouts/spawn2/Jumps", ["j21", "j22", "j23", "j24", "j25"]),
            ("Desert", "LevelSpawn car", "Opponents", Slots("c", 14)),
            ("PartyModeForest", "LevelSpawnerBrawl car", "Opponents", Slots("c", 4)),
            ("CityFinal", "AICarSpawnerFinal car", "Traffic", Slots("c", 14)),
        };
        foreach (var scene in groups.Select(g => g.Scene).Distinct())
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content, 7);
            var mine = groups.Where(g => g.Scene == scene).ToList();
            var counts = mine.Select(g => new int[g.Slots.Length]).ToList();
            for (int i = 0; i < loads; i++)
            {
                host.Load(scene);
                host.Step();
                for (int g = 0; g < mine.Count; g++)
                {
                    var root = host.Find(mine[g].Root)!;
                    for (int k = 0; k < mine[g].Slots.Length; k++)
                    {
                        if (root.Find(mine[g].Slots[k])!.ActiveSelf)
                        {
                            counts[g][k]++;
                        }
                    }
                }
            }

            for (int g = 0; g < mine.Count; g++)
            {
                var c = counts[g];
                double expected = c.Sum() / (double)c.Length;
                double chi = c.Sum(n => (n - expected) * (n - expected) / expected);
                Console.WriteLine($"{scene}, {mine[g].Label}, {loads} loads: {string.Join(" ", c)} (chi-square {chi:F1}, {c.Length - 1} degrees of freedom)");
            }
        }

        Console.WriteLine("Unreachable slots (j6 to j10, c15 to c24 of LevelSpawn and AICarSpawnerFinal, c5 of LevelSpawnerBrawl) are not authored in these scenes; the spawner tests check that the draw never reaches them.");
        return 0;
    }

    /// <summary>Bytes allocated per frame while the player drives through each mode scene, props and all.</summary>
    private static int Allocations(ContentLibrary content)
    {
        foreach (var scene in scenes)
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content, 1);
            host.Load(scene.Name);
            host.StepSeconds(1);
            const int frames = 600;

            // on the grid: zombies and walkers move, nothing is hit
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames / 4);
            double waiting = (GC.GetAllocatedBytesForCurrentThread() - before) / (frames / 4.0);
            host.Tap("start");
            host.StepSeconds(2.3);
            host.Press("drive");
            host.StepSeconds(1);

            // driving: effect copies placed by hits allocate when they happen
            before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            double driving = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            Console.WriteLine($"{scene.Name}: {waiting:F0} bytes per frame on the grid, {driving:F0} while driving ({frames} frames; engine, physics and every component of the scene)");
        }

        return 0;
    }

    private static string[] Slots(string prefix, int count) => Enumerable.Range(1, count).Select(k => prefix + k).ToArray();

    /// <summary>One race of a variant with the scripted player; ends at the first decision.</summary>
    public static Result Race(ContentLibrary content, ModeScene scene, int race, int seed, IPolicy policy, bool trace)
    {
        SharedState.ResetAll();
        scene.SetCounter(race);
        var host = ScriptedRace.Host(content, seed);
        host.Load(scene.Name);
        host.StepSeconds(1);
        var player = host.Find("Players/jeep1")!;
        var course = ActiveCourse(host);
        var lips = Lips(host, course);
        var opponentNode = ActiveChild(host.Find("Opponents")!);
        string opponent = opponentNode is null ? "none" : opponentNode.Name + Describe(opponentNode);
        Func<double, float, bool, string>? traceLine = trace
            ? (t, speed, held) => $"  {scene.Name} race{race} seed{seed} {policy.GetType().Name} t={t:F1} z={player.Position.Z:F1} y={player.Position.Y:F1} v={speed:F1} drive={held} up={player.Up.Y:F2} | {opponent} z={opponentNode?.Position.Z:F1} y={opponentNode?.Position.Y:F1} up={opponentNode?.Up.Y:F2} active={opponentNode?.ActiveSelf} held={AIController.AIbrake}"
            : null;
        return ScriptedRace.Run(host, course, opponentNode, opponent, TimeLimit, (t, z, speed) => policy.Drive(t, z, speed, lips), policy is Idle, alone: false, traceLine);
    }

    private static string Describe(SceneNode opponent)
    {
        var drive = opponent.GetComponent<WheelDriveBase>();
        return drive is null ? "" : $"({drive.maxTorque:F0})";
    }

    private static SceneNode ActiveCourse(HeadlessHost host)
    {
        foreach (var child in host.Find("Courses")!.Children)
        {
            if (child.ActiveSelf && child.GetComponent<Course>() is not null)
            {
                return child;
            }
        }

        throw new InvalidOperationException("no active course");
    }

    private static SceneNode? ActiveChild(SceneNode parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.ActiveSelf)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>World z of every ramp lip of the course and of the kicker a layout brought, in order.</summary>
    public static List<float> Lips(HeadlessHost host, SceneNode course)
    {
        var lips = new List<float>();
        foreach (var child in course.Children)
        {
            if (child.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp } ramp)
            {
                lips.Add(child.Position.Z + ramp.length);
            }
        }

        var layouts = host.Find("Layouts");
        if (layouts is not null)
        {
            foreach (var layout in layouts.Children)
            {
                var jumps = layout.ActiveSelf ? layout.Find("Jumps") : null;
                if (jumps is null)
                {
                    continue;
                }

                foreach (var jump in jumps.Children)
                {
                    if (jump.ActiveSelf)
                    {
                        // the kicker prefab is an 8 m slab placed by its centre: its lip is 4 m ahead
                        lips.Add(jump.Position.Z + 4);
                    }
                }
            }
        }

        lips.Sort();
        return lips;
    }

    private static string Secs(double t) => double.IsNaN(t) ? "-" : t.ToString("F1", CultureInfo.InvariantCulture);

    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    public sealed record ModeScene(string Name, int Variants, Action<int> SetCounter);

    private sealed class Idle : IPolicy
    {
        public bool Drive(double t, float z, float speed, List<float> lips) => false;
    }

    /// <summary>Lets go within 40 m before a lip until under the target speed; drives everywhere else.</summary>
    public sealed class Careful(float target) : IPolicy
    {
        public bool Drive(double t, float z, float speed, List<float> lips)
        {
            foreach (var lip in lips)
            {
                if (z > lip - 40 && z < lip - 1 && speed > target)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Lets go from 16 m to 10 m before every lip, however fast it goes.</summary>
    private sealed class Mediocre : IPolicy
    {
        public bool Drive(double t, float z, float speed, List<float> lips)
        {
            foreach (var lip in lips)
            {
                if (z > lip - 16 && z < lip - 10)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
