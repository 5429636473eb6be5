using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.World;

namespace TorqueDash.Bench;

/// <summary>
/// Races every Forest course in the headless host, seeded, with scripted players in the jeep (the vehicle every
/// player starts with, no upgrades): one that never drives (which times the opponent), one that holds "drive" from
/// "Go!" to the end, a careful one that lets go before each jump until it is under that jump's target speed (learnt
/// one jump at a time over two passes, keeping the fastest run that finishes), and a mediocre one that
/// lets go for the same moment before every jump whatever its speed. The seeds draw each of the five opponents.
/// `--race K` runs one course, `--opponents` only times the opponents, `--trace` prints the runs.
/// </summary>
public sealed class BalanceBench : IBench
{
    private const double TimeLimit = 60;

    public string Name => "balance";

    public string Description => "Forest courses: opponent times, drive-held and careful players' results (seeded)";

    public int Run(string[] args)
    {
        ScriptedRace.TakeStrength(args);
        var seeds = OpponentSeeds();
        int only = ArgInt(args, "--race", 0);
        bool trace = args.Contains("--trace");
        bool opponentsOnly = args.Contains("--opponents");
        var content = GameAssembly.OpenContent();
        int targetsAt = Array.IndexOf(args, "--careful");
        if (targetsAt >= 0 && targetsAt + 1 < args.Length && only != 0)
        {
            // one careful run with the given target speeds (99: no braking), traced
            var given = args[targetsAt + 1].Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            Console.WriteLine(Race(content, only, seeds[0], new Careful(given), trace: true, alone: true).Short());
            return 0;
        }

        if (args.Contains("--grid"))
        {
            return Grid(content, seeds, args.Contains("--standing"));
        }

        if (args.Contains("--stall"))
        {
            return Stalls(content, seeds, only, ArgInt(args, "--car", -1), trace);
        }

        Console.WriteLine($"Forest balance: the player in the jeep at torque 300, no upgrades; one seed per opponent ({string.Join(", ", seeds)}); opponents {ScriptedRace.Strength}.");
        Console.WriteLine("Times in seconds from the start press. The player's runs are timed alone (the lanes never meet), then set against each opponent's time.");
        Console.WriteLine("| race | opponent to the finish | drive held from Go! | careful: best time (target speed per jump, m/s) | careful beats | mediocre | mediocre beats |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        for (int race = 1; race <= 11; race++)
        {
            if (only != 0 && race != only)
            {
                continue;
            }

            var opponents = new List<Result>();
            foreach (int seed in seeds)
            {
                opponents.Add(Race(content, race, seed, new Idle(), trace && opponentsOnly, alone: false));
            }

            string opponentCell = string.Join("; ", opponents.Select(o => $"{o.Opponent} {(o.Kind == "loss" ? Secs(o.Time) : o.Short())}"));
            if (opponentsOnly)
            {
                Console.WriteLine($"| race{race} | {opponentCell} | | | | | |");
                continue;
            }

            var held = Race(content, race, seeds[0], new Careful(Enumerable.Repeat(NoBrake, 8).ToArray()), trace, alone: true);
            var (best, targets) = BestCareful(content, race, seeds[0]);
            var mediocre = Race(content, race, seeds[0], new Mediocre(), trace, alone: true);
            string carefulCell = best is { } b ? $"{Secs(b.Time)} ({string.Join(", ", targets.Select(t => t >= NoBrake ? "-" : t.ToString("F0", CultureInfo.InvariantCulture)))})" : "never finishes";
            Console.WriteLine($"| race{race} | {opponentCell} | {Against(held, opponents)} | {carefulCell} | {Beats(best, opponents)} | {mediocre.Short()} | {Beats(mediocre, opponents)} |");
        }

        return 0;
    }

    private const float NoBrake = 99;

    private static readonly string[] playerNodes = ["jeep1", "monsterJeep", "boxTruck1", "monsterBoxTruck", "fiesta"];

    /// <summary>
    /// Every course with every player vehicle holding "drive" from "Go!" against every opponent: how the race
    /// ends, or where both vehicles stand when it has not ended 90 s after the start press.
    /// </summary>
    private static int Stalls(ContentLibrary content, List<int> seeds, int only, int onlyCar, bool trace)
    {
        Console.WriteLine("Drive held from Go!, each player vehicle (carNum) against each opponent; the race's end, in seconds from the start press.");
        int stalls = 0;
        for (int race = 1; race <= 11; race++)
        {
            if (only != 0 && race != only)
            {
                continue;
            }

            for (int car = 0; car < playerNodes.Length; car++)
            {
                if (onlyCar >= 0 && car != onlyCar)
                {
                    continue;
                }

                var cells = new List<string>();
                foreach (int seed in seeds)
                {
                    var (ended, cell) = HeldToTheEnd(content, race, car, seed, 90, trace);
                    stalls += ended ? 0 : 1;
                    cells.Add(cell);
                }

                Console.WriteLine($"| race{race} | {playerNodes[car]} | {string.Join("; ", cells)} |");
            }
        }

        Console.WriteLine(stalls == 0 ? "Every race ended." : $"{stalls} races never ended.");
        return 0;
    }

    /// <summary>
    /// The rolling start of the opponents released by the start press: how far each one drives in the 2.25 s up to
    /// "Go!" and where it stands then, measured from the start line. `--standing` first puts it beside the player.
    /// </summary>
    private static int Grid(ContentLibrary content, List<int> seeds, bool standing)
    {
        Console.WriteLine("| scene | opponent | torque N*m | grid z | driven to Go! m | z at Go! | speed at Go! m/s |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var scene in new[] { "Forest", "CityFinal", "race1backup" })
        {
            foreach (int seed in seeds)
            {
                SharedState.ResetAll();
                var host = new HeadlessHost(content, seed);
                host.Load(scene);
                host.Step();
                var node = host.Find("Opponents/" + ActiveOpponent(host))!;
                if (standing)
                {
                    node.Position = node.Position with { Z = host.Find("Players/jeep1")!.Position.Z };
                }

                host.StepSeconds(1);
                float z0 = node.Position.Z;
                host.Tap("start");
                while (!FalseStart.goodtogo)
                {
                    host.Step();
                }

                float torque = node.GetComponent<AIWheelDrive>()!.maxTorque;
                float speed = node.GetComponent<RigidBody>()!.Velocity.Length();
                Console.WriteLine(FormattableString.Invariant(
                    $"| {scene} | {node.Name} | {torque:F0} | {z0:F1} | {node.Position.Z - z0:F1} | {node.Position.Z:F1} | {speed:F1} |"));
            }
        }

        return 0;
    }

    /// <summary>One race with "drive" held from "Go!"; ended means a win, a loss or a crash.</summary>
    public static (bool Ended, string Cell) HeldToTheEnd(ContentLibrary content, int race, int car, int seed, double limit, bool trace)
    {
        SharedState.ResetAll();
        Finish.count = race;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, seed);
        host.Load("Forest");
        host.StepSeconds(1);
        var player = host.Find("Players/" + playerNodes[car])!;
        string opponent = ActiveOpponent(host);
        var opponentNode = host.Find("Opponents/" + opponent)!;
        var course = host.Find("Courses/race" + race)!;
        host.Tap("start");
        double t0 = host.Seconds;
        bool held = false;
        double nextTrace = 0;
        string Where(SceneNode n) => $"x={n.Position.X:F1} z={n.Position.Z - course.Position.Z:F1} y={n.Position.Y:F1} up={n.Up.Y:F2} fwd=({n.Forward.X:F2},{n.Forward.Z:F2}) v={n.GetComponent<RigidBody>()!.Velocity.Length():F1}";
        while (host.Seconds - t0 < limit)
        {
            if (!held && FalseStart.goodtogo)
            {
                host.Press("drive");
                held = true;
            }

            host.Step();
            double t = host.Seconds - t0;
            if (trace && t >= nextTrace)
            {
                nextTrace += 0.5;
                Console.WriteLine($"  race{race} {playerNodes[car]} seed{seed} t={t:F1} {Where(player)} | {opponent} {Where(opponentNode)}");
            }

            if (!player.ActiveSelf)
            {
                return (true, $"{opponent}: crash {Secs(t)} at {player.Position.Z - course.Position.Z:F0} m");
            }

            if (host.Find("HUD/WinText")!.ActiveSelf)
            {
                return (true, $"{opponent}: win {Secs(t)}");
            }

            if (host.Find("HUD/LoseText")!.ActiveSelf)
            {
                return (true, $"{opponent}: loss {Secs(t)}");
            }
        }

        return (false, $"{opponent}: NEVER ENDS (player {Where(player)}, opponent {Where(opponentNode)})");
    }

    /// <summary>
    /// The careful player learns the course one jump at a time: for each lip in order it tries every target speed
    /// (and no braking) with the jumps after it taken flat out, and keeps the fastest run that finishes.
    /// </summary>
    public static (Result? Best, float[] Targets) BestCareful(ContentLibrary content, int race, int seed)
    {
        var lips = LipsOf(content, race, seed);

        // two first guesses (slow down for trunks only, or never), each improved one jump at a time over two passes
        Result? best = null;
        float[] bestTargets = [];
        foreach (var guess in new[] { lips.Select(l => l.Trunk ? 13f : NoBrake).ToArray(), Enumerable.Repeat(NoBrake, lips.Count).ToArray() })
        {
            var (r, targets) = Improve(content, race, seed, guess);
            if (Better(r, best))
            {
                best = r;
                bestTargets = targets;
            }
        }

        return (best is { Kind: "finish" } ? best : null, bestTargets);
    }

    private static (Result Best, float[] Targets) Improve(ContentLibrary content, int race, int seed, float[] targets)
    {
        var best = Race(content, race, seed, new Careful((float[])targets.Clone()), false, alone: true);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < targets.Length; i++)
            {
                foreach (float candidate in new[] { NoBrake, 20f, 18f, 17f, 16f, 15f, 14f, 13f, 12f, 11f, 10f, 8f })
                {
                    if (candidate == targets[i])
                    {
                        continue;
                    }

                    var trial = (float[])targets.Clone();
                    trial[i] = candidate;
                    var r = Race(content, race, seed, new Careful(trial), false, alone: true);
                    if (Better(r, best))
                    {
                        best = r;
                        targets = trial;
                    }
                }
            }
        }

        return (best, targets);
    }

    /// <summary>A finish beats no finish and a faster finish a slower one; of two that never finish, the one that got farther.</summary>
    private static bool Better(Result r, Result? than) => than is not { } t ||
        (r.Kind == "finish" ? t.Kind != "finish" || r.Time < t.Time : t.Kind != "finish" && r.At > t.At);

    private static List<Lip> LipsOf(ContentLibrary content, int race, int seed)
    {
        SharedState.ResetAll();
        Finish.count = race;
        var host = new HeadlessHost(content, seed);
        host.Load("Forest");
        host.Step();
        return Lips(host.Find("Courses/race" + race)!.GetComponent<Course>()!);
    }

    /// <summary>How a lone run fares against the opponents: its own outcome when it never finishes.</summary>
    private static string Against(Result run, List<Result> opponents) =>
        run.Kind == "finish" ? $"{Secs(run.Time)}, beats {Beats(run, opponents)}" : run.Short();

    private static string Beats(Result? run, List<Result> opponents)
    {
        if (run is not { Kind: "finish" } r)
        {
            return $"0/{opponents.Count}";
        }

        int wins = opponents.Count(o => o.Kind != "loss" || r.Time < o.Time);
        return $"{wins}/{opponents.Count}";
    }

    /// <summary>The first seed that draws each of the five opponents, in the draw table's order.</summary>
    public static List<int> OpponentSeeds()
    {
        var seeds = new int[5];
        int found = 0;
        for (int seed = 1; found < 5; seed++)
        {
            int r = new Random(seed).Next(0, 5);
            if (seeds[r] == 0)
            {
                seeds[r] = seed;
                found++;
            }
        }

        return seeds.ToList();
    }

    private static string Secs(double t) => double.IsNaN(t) ? "-" : t.ToString("F1", CultureInfo.InvariantCulture);

    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>One race of the Forest course with the scripted player; ends at the first decision.</summary>
    public static Result Race(ContentLibrary content, int race, int seed, IRampPolicy policy, bool trace, bool alone)
    {
        SharedState.ResetAll();
        Finish.count = race;
        var host = ScriptedRace.Host(content, seed);
        host.Load("Forest");
        host.StepSeconds(1);
        var player = host.Find("Players/jeep1")!;
        var course = host.Find("Courses/race" + race)!.GetComponent<Course>()!;
        var lips = Lips(course);
        string opponent = ActiveOpponent(host);
        var opponentNode = host.Find("Opponents/" + opponent)!;
        if (alone)
        {
            opponentNode.SetActive(false);
        }

        Func<double, float, bool, string>? traceLine = trace
            ? (t, speed, held) => $"  race{race} seed{seed} {policy.GetType().Name} t={t:F1} x={player.Position.X:F1} z={player.Position.Z:F1} fwdX={player.Forward.X:F2} y={player.Position.Y:F1} v={speed:F1} drive={held} up={player.Up.Y:F2} | {opponent} x={opponentNode.Position.X:F1} z={opponentNode.Position.Z:F1} y={opponentNode.Position.Y:F1} up={opponentNode.Up.Y:F2}"
            : null;
        return ScriptedRace.Run(host, course.Node, opponentNode, opponent, TimeLimit, (t, z, speed) => policy.Drive(t, z, speed, lips), policy is Idle, alone, traceLine);
    }

    private static string ActiveOpponent(HeadlessHost host)
    {
        foreach (var child in host.Find("Opponents")!.Children)
        {
            if (child.ActiveSelf)
            {
                return child.Name;
            }
        }

        return "none";
    }

    /// <summary>World z of every ramp lip of the course.</summary>
    private static List<Lip> Lips(Course course)
    {
        var lips = new List<Lip>();
        foreach (var child in course.Node.Children)
        {
            if (child.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp } ramp)
            {
                lips.Add(new Lip(child.Position.Z + ramp.length, ramp.ceiling > 0, ramp.pit));
            }
        }

        return lips;
    }

    /// <summary>A ramp lip: its world z, whether a trunk hangs over the flight, whether a pit lies under it.</summary>
    public readonly record struct Lip(float Z, bool Trunk, bool Pit);

    public readonly record struct Result(string Kind, double Time, string Opponent, float At = 0)
    {
        public string Short() => Kind switch
        {
            "crash" => $"crash at {At:F0} m",
            "stuck" => $"stuck at {At:F0} m",
            _ => $"{Kind} {Secs(Time)}",
        };
    }

    /// <summary>A scripted player that only needs the lips' z (the modes' balance uses it).</summary>
    public interface IPolicy
    {
        /// <summary>Whether "drive" is held now, from the seconds since the start press, the player's z and speed, and the lips' z.</summary>
        bool Drive(double t, float z, float speed, List<float> lips);
    }

    /// <summary>A scripted player that knows what each jump holds.</summary>
    public interface IRampPolicy
    {
        /// <summary>Whether "drive" is held now, from the seconds since the start press, the player's z and speed, and the lips.</summary>
        bool Drive(double t, float z, float speed, List<Lip> lips);
    }

    private sealed class Idle : IRampPolicy
    {
        public bool Drive(double t, float z, float speed, List<Lip> lips) => false;
    }

    /// <summary>Lets go within 40 m before each lip until under that jump's target speed; drives everywhere else.</summary>
    private sealed class Careful(float[] targets) : IRampPolicy
    {
        public bool Drive(double t, float z, float speed, List<Lip> lips)
        {
            for (int i = 0; i < lips.Count; i++)
            {
                if (z > lips[i].Z - 40 && z < lips[i].Z - 1 && speed > targets[i])
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Lets go from 16 m to 10 m before every lip, however fast it goes.</summary>
    private sealed class Mediocre : IRampPolicy
    {
        public bool Drive(double t, float z, float speed, List<Lip> lips)
        {
            foreach (var lip in lips)
            {
                if (z > lip.Z - 16 && z < lip.Z - 10)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
