using Jitter2;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// What the repeatable contact order costs: each race scene <see cref="PhysicsSteps.SecondsAfterGo"/> s after "Go!" with "drive"
/// held, the same moment built afresh for each side, then <see cref="PhysicsSteps.PerRound"/> of our steps timed with Jitter2's
/// regular solver and with its deterministic one (which goes first alternates), after <see cref="PhysicsSteps.WarmUpSeconds"/> s of
/// wall-time warm-up. Prints microseconds per step (ours, and Jitter's inside it) and bytes per step for each.
/// Args: [SCENE|all] [--rounds N].
/// </summary>
public sealed class SolverBench : IBench
{
    public string Name => "solver";

    public string Description => "physics steps with Jitter2's deterministic solver against its regular one, on the same mid-race world";

    public int Run(string[] args)
    {
        if (!PhysicsSteps.TryArgs(Name, args, out var races, out int rounds))
        {
            return 2;
        }

        var content = GameAssembly.OpenContent();
        Console.WriteLine($"solver, {PhysicsSteps.SecondsAfterGo:F0} s after Go! with drive held, {rounds} rounds of {PhysicsSteps.PerRound} steps after {PhysicsSteps.WarmUpSeconds:F0} s warm-up, sides interleaved");
        Console.WriteLine("scene        regular step us (Jitter)              deterministic step us (Jitter)        det/reg    bytes/step reg det");
        foreach (var race in races)
        {
            Samples.WarmUp(PhysicsSteps.WarmUpSeconds, () =>
            {
                Measure(content, race, SolveMode.Regular);
                Measure(content, race, SolveMode.Deterministic);
            });
            var regular = new StepCost[rounds];
            var repeatable = new StepCost[rounds];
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

    private static string Column(StepCost[] steps) =>
        $"{Samples.Spread([.. steps.Select(s => s.Ours)], "F1")} ({Samples.Median([.. steps.Select(s => s.Jitter)]):F1})";

    private static StepCost Measure(ContentLibrary content, RaceScene race, SolveMode mode)
    {
        var host = RaceScenes.MidRace(content, race, PhysicsSteps.SecondsAfterGo);
        var physics = host.Runtime.Physics;
        physics.Jitter.SolveMode = mode;
        const float dt = PhysicsWorld.StepTicks / (float)GameTime.TicksPerSecond;

        // one step first, so a mode's first sort of the contacts is not counted as a step's cost
        physics.Step(dt);
        return PhysicsSteps.Time(physics);
    }
}
