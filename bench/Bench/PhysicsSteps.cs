using System.Diagnostics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Bench;

/// <summary>What the physics benches share: their command line and the timing of a run of steps on one world.</summary>
internal static class PhysicsSteps
{
    /// <summary>Steps timed per round.</summary>
    public const int PerRound = 240;

    /// <summary>Seconds of wall time each scene warms up for.</summary>
    public const double WarmUpSeconds = 2;

    /// <summary>The moment measured: game seconds after "Go!" with "drive" held.</summary>
    public const double SecondsAfterGo = 3;

    /// <summary>Reads [SCENE|all] [--rounds N] (15 rounds by default); false, with one line, for an unknown scene.</summary>
    public static bool TryArgs(string bench, string[] args, out RaceScene[] races, out int rounds)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        int at = Array.IndexOf(args, "--rounds");
        rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var r) && r > 0 ? r : 15;
        races = RaceScenes.Pick(scene);
        if (races.Length == 0)
        {
            Console.Error.WriteLine($"{bench}: no race scene '{scene}'");
            return false;
        }

        return true;
    }

    /// <summary>Times <see cref="PerRound"/> steps: microseconds per step of ours and of Jitter's inside it, and our bytes per step.</summary>
    public static StepCost Time(PhysicsWorld physics)
    {
        const float dt = PhysicsWorld.StepTicks / (float)GameTime.TicksPerSecond;
        long jitterBefore = physics.JitterTicks;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < PerRound; i++)
        {
            physics.Step(dt);
        }

        long elapsed = Stopwatch.GetTimestamp() - t0;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        double perStep = 1e6 / Stopwatch.Frequency / PerRound;
        return new StepCost(elapsed * perStep, (physics.JitterTicks - jitterBefore) * perStep, allocated / (double)PerRound);
    }
}

/// <summary>Microseconds per physics step of ours and of Jitter's inside it, and our bytes per step.</summary>
internal readonly record struct StepCost(double Ours, double Jitter, double Bytes);
