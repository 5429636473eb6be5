using System.Diagnostics;
using Jitter2;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// What the repeatable contact order costs: each race scene <see cref="SecondsAfterGo"/> s after "Go!" with "drive"
/// held, the same moment built afresh for each side, then <see cref="StepsPerRound"/> of our steps timed with Jitter2's
/// regular solver and with its deterministic one (which goes first alternates), after <see cref="WarmUpSeconds"/> s of
/// wall-time warm-up. Prints microseconds per step (ours, and Jitter's inside it) and bytes per step for each.
/// Args: [SCENE|all] [--rounds N].
/// </summary>
public sealed class SolverBench : IBench
{
    private const int StepsPerRound = 240;
    private const double WarmUpSeconds = 2;
    private const double SecondsAfterGo = 3;

    public string Name => "solver";

    public string Description => "physics steps with Jitter2's deterministic solver against its regular one, on the same mid-race world";

    public int Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        int at = Array.IndexOf(args, "--rounds");
        int rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var r) && r > 0 ? r : 15;
        var races = RaceScenes.Pick(scene);
        if (races.Length == 0)
        {
            Console.Error.WriteLine($"solver: no race scene '{scene}'");
            return 2;
        }

        var content = GameAssembly.OpenContent();
        Console.WriteLine($"solver, {SecondsAfterGo:F0} s after Go! with drive held, {rounds} rounds of {StepsPerRound} steps after {WarmUpSeconds:F0} s warm-up, sides interleaved");
        Console.WriteLine("scene        regular step us (Jitter)              deterministic step us (Jitter)        det/reg    bytes/step reg det");
        foreach (var race in races)
        {
            Samples.WarmUp(WarmUpSeconds, () =>
            {
                Measure(content, race, SolveMode.Regular);
                Measure(content, race, SolveMode.Deterministic);
            });
            var regular = new Step[rounds];
            var repeatable = new Step[rounds];
            for (int i = 0; i < rounds; i++)
            {
                if (i % 2 == 0)
                {
                    regular[i] = Measure(content, race, SolveMode.Regular);
                    repeatable[i] = Measure(content, race, SolveMode.Deterministic);
                }
                else
                {
                    repeatable[i] = Measure(content, race, SolveMode.Deterministic);
                    regular[i] = Measure(content, race, SolveMode.Regular);
                }
            }

            var ratio = new double[rounds];
            for (int i = 0; i < rounds; i++)
            {
                ratio[i] = repeatable[i].Ours / regular[i].Ours;
            }

            Console.WriteLine($"{race.Name,-12} {Column(regular),-37} {Column(repeatable),-37} {Samples.Spread(ratio, "F2"),-10} " +
                              $"{regular.Max(s => s.Bytes),6:F1} {repeatable.Max(s => s.Bytes),6:F1}");
        }

        return 0;
    }

    private readonly record struct Step(double Ours, double Jitter, double Bytes);

    private static string Column(Step[] steps) =>
        $"{Samples.Spread([.. steps.Select(s => s.Ours)], "F1")} ({Samples.Median([.. steps.Select(s => s.Jitter)]):F1})";

    private static Step Measure(ContentLibrary content, RaceScene race, SolveMode mode)
    {
        var host = RaceScenes.MidRace(content, race, SecondsAfterGo);
        var physics = host.Runtime.Physics;
        physics.Jitter.SolveMode = mode;
        const float dt = PhysicsWorld.StepTicks / (float)GameTime.TicksPerSecond;

        // one step first, so a mode's first sort of the contacts is not counted as a step's cost
        physics.Step(dt);
        long jitterBefore = physics.JitterTicks;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < StepsPerRound; i++)
        {
            physics.Step(dt);
        }

        long elapsed = Stopwatch.GetTimestamp() - t0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double perStep = 1e6 / Stopwatch.Frequency / StepsPerRound;
        return new Step(elapsed * perStep, (physics.JitterTicks - jitterBefore) * perStep, allocated / (double)StepsPerRound);
    }
}
