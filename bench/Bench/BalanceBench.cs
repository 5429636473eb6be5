using System.Globalization;
using System.Numerics;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Races every Forest course in the headless host, seeded, with scripted players in the jeep (the vehicle every
/// player starts with, no upgrades): one that never drives (which times the opponent), one that holds "drive" from
/// "Go!" to the end, careful ones that let go before each jump until they are under a target speed, and a
/// mediocre one that lets go for a fixed moment before each jump whatever its speed. Seeds 1 to 5 draw the
/// opponent, so each course meets several. Prints a table of outcomes per course.
/// </summary>
public sealed class BalanceBench : IBench
{
    private const double TimeLimit = 60;

    public string Name => "balance";

    public string Description => "Forest courses: opponent times, drive-held and careful players' results (seeded)";

    public int Run(string[] args)
    {
        var seeds = OpponentSeeds();
        int only = ArgInt(args, "--race", 0);
        bool trace = args.Contains("--trace");
        bool opponentsOnly = args.Contains("--opponents");
        var content = GameAssembly.OpenContent();
        if (args.Contains("--sweep"))
        {
            // tuning aid: every careful target speed on one course against the first opponent seed
            int course = Math.Max(1, only);
            int at = ArgInt(args, "--target", 0);
            for (float target = at > 0 ? at : 30; target >= (at > 0 ? at : 6); target -= 1)
            {
                var r = Race(content, course, seeds[0], new Careful(target), trace);
                Console.WriteLine($"race{course} careful at {target:F0} m/s: {r.Short()}");
            }

            return 0;
        }

        Console.WriteLine($"Forest balance, jeep at torque 300, one seed per opponent ({string.Join(", ", seeds)}); times in seconds from the start press");
        Console.WriteLine("| race | opponent to finish | drive held from Go! | careful (best target speed) | careful wins | mediocre wins |");
        Console.WriteLine("|---|---|---|---|---|---|");
        for (int race = 1; race <= 11; race++)
        {
            if (only != 0 && race != only)
            {
                continue;
            }

            var opponent = new List<string>();
            var held = new List<string>();
            var careful = new List<string>();
            int carefulWins = 0;
            int mediocreWins = 0;
            foreach (int seed in seeds)
            {
                var idle = Race(content, race, seed, new Idle(), trace && opponentsOnly);
                opponent.Add($"{idle.Opponent} {(idle.Kind == "loss" ? Secs(idle.Time) : idle.Short())}");
                if (opponentsOnly)
                {
                    continue;
                }

                var hold = Race(content, race, seed, new Careful(float.MaxValue), trace);
                held.Add(hold.Short());
                Result? best = null;
                float bestSpeed = 0;
                for (float target = 30; target >= 8; target -= 2)
                {
                    var r = Race(content, race, seed, new Careful(target), false);
                    if (r.Kind == "win" && (best is null || r.Time < best.Value.Time))
                    {
                        best = r;
                        bestSpeed = target;
                    }
                }

                if (best is { } b)
                {
                    carefulWins++;
                    careful.Add($"win {Secs(b.Time)} at {bestSpeed:F0} m/s");
                }
                else
                {
                    careful.Add("no win");
                }

                if (Race(content, race, seed, new Mediocre(), trace).Kind == "win")
                {
                    mediocreWins++;
                }
            }

            Console.WriteLine($"| race{race} | {string.Join("; ", opponent)} | {string.Join("; ", held)} | {string.Join("; ", careful)} | {carefulWins}/{seeds.Count} | {mediocreWins}/{seeds.Count} |");
        }

        return 0;
    }

    /// <summary>The first seed that draws each of the five opponents, in the draw table's order.</summary>
    private static List<int> OpponentSeeds()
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
    public static Result Race(ContentLibrary content, int race, int seed, IPolicy policy, bool trace)
    {
        SharedState.ResetAll();
        Finish.count = race;
        var host = new HeadlessHost(content, seed);
        host.Load("Forest");
        host.StepSeconds(1);
        var player = host.Find("Players/jeep1")!;
        var body = player.GetComponent<RigidBody>()!;
        var course = host.Find("Courses/race" + race)!.GetComponent<Course>()!;
        var lips = Lips(course);
        string opponent = ActiveOpponent(host);
        var opponentNode = host.Find("Opponents/" + opponent)!;
        host.Tap("start");
        double t0 = host.Seconds;
        bool held = false;
        double nextTrace = 0;
        while (host.Seconds - t0 < TimeLimit)
        {
            float z = player.Position.Z;
            float speed = body.Velocity.Length();
            bool want = FalseStart.goodtogo && policy.Drive(host.Seconds - t0, z, speed, lips);
            if (want != held)
            {
                if (want)
                {
                    host.Press("drive");
                }
                else
                {
                    host.Release("drive");
                }

                held = want;
            }

            host.Step();
            double t = host.Seconds - t0;
            if (trace && t >= nextTrace)
            {
                nextTrace += 0.5;
                Console.WriteLine($"  race{race} seed{seed} {policy.GetType().Name} t={t:F1} z={player.Position.Z:F1} y={player.Position.Y:F1} v={speed:F1} drive={held} up={player.Up.Y:F2} | {opponent} x={opponentNode.Position.X:F1} z={opponentNode.Position.Z:F1} y={opponentNode.Position.Y:F1} up={opponentNode.Up.Y:F2}");
            }

            if (host.Find("HUD/FalseText")!.ActiveSelf)
            {
                return new Result("false start", t, opponent);
            }

            if (!player.ActiveSelf)
            {
                return new Result("crash", t, opponent, player.Position.Z - course.Node.Position.Z);
            }

            if (host.Find("HUD/WinText")!.ActiveSelf)
            {
                return new Result("win", t, opponent);
            }

            if (host.Find("HUD/LoseText")!.ActiveSelf)
            {
                return new Result("loss", t, opponent);
            }
        }

        var stuck = policy is Idle ? opponentNode : player;
        return new Result("stuck", double.NaN, opponent, stuck.Position.Z - course.Node.Position.Z);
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
    private static List<float> Lips(Course course)
    {
        var lips = new List<float>();
        foreach (var child in course.Node.Children)
        {
            if (child.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp } ramp)
            {
                lips.Add(child.Position.Z + ramp.length);
            }
        }

        return lips;
    }

    public readonly record struct Result(string Kind, double Time, string Opponent, float At = 0)
    {
        public string Short() => Kind switch
        {
            "crash" => $"crash at {At:F0} m",
            "stuck" => $"stuck at {At:F0} m",
            _ => $"{Kind} {Secs(Time)}",
        };
    }

    public interface IPolicy
    {
        /// <summary>Whether "drive" is held now, from the seconds since the start press, the player's z and speed, and the lips.</summary>
        bool Drive(double t, float z, float speed, List<float> lips);
    }

    private sealed class Idle : IPolicy
    {
        public bool Drive(double t, float z, float speed, List<float> lips) => false;
    }

    /// <summary>Lets go within 40 m before a lip until under the target speed; drives everywhere else.</summary>
    private sealed class Careful(float target) : IPolicy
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
