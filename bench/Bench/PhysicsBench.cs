using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Physics where players are: each race scene 3 s after "Go!" with "drive" held. Every round builds two copies
/// of that same moment and steps one with our step (membership, poses, wheels, Jitter, poses back, triggers)
/// and the other with a bare Jitter2 step of the same bodies, <see cref="StepsPerRound"/> steps each, the side
/// that goes first alternating; rounds are warmed up by <see cref="WarmUpSeconds"/> of wall time first. Then
/// the bytes the whole frame loop allocates per frame over the next seconds of the race.
/// Args: [SCENE|all] [--rounds N].
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int StepsPerRound = 120;
    private const double WarmUpSeconds = 2;
    private const double SecondsAfterGo = 3;

    public string Name => "physics";

    public string Description => "our physics step against a bare Jitter2 step of the same race-scene bodies, mid-race, interleaved; bytes per frame of the frame loop";

    public int Run(string[] args)
    {
        string scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        int at = Array.IndexOf(args, "--rounds");
        int rounds = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var r) && r > 0 ? r : 15;
        var races = RaceScenes.Pick(scene);
        if (races.Length == 0)
        {
            Console.Error.WriteLine($"physics: no race scene '{scene}'");
            return 2;
        }

        var content = GameAssembly.OpenContent();
        Console.WriteLine($"physics, {SecondsAfterGo:F0} s after Go! with drive held, {rounds} rounds of {StepsPerRound} steps a side after {WarmUpSeconds:F0} s warm-up");
        Console.WriteLine("scene        bodies  our step us          bare step us         ratio              bytes/step  bytes/frame");
        foreach (var race in races)
        {
            Samples.WarmUp(WarmUpSeconds, () => Round(content, race, out _, out _, out _));
            var ours = new double[rounds];
            var bare = new double[rounds];
            var ratio = new double[rounds];
            double bytes = 0;
            int bodies = 0;
            for (int i = 0; i < rounds; i++)
            {
                bool oursFirst = i % 2 == 0;
                bodies = Round(content, race, out ours[i], out bare[i], out double b, oursFirst);
                ratio[i] = ours[i] / bare[i];
                bytes = Math.Max(bytes, b);
            }

            Console.WriteLine($"{race.Name,-12} {bodies,6}  {Samples.Spread(ours, "F1"),-20} {Samples.Spread(bare, "F1"),-20} {Samples.Spread(ratio, "F2"),-18} {bytes,10:F1}  {FrameBytes(content, race),10:F1}");
        }

        return 0;
    }

    /// <summary>One round: the same moment twice, stepped our way and bare; microseconds per step each, and our bytes per step.</summary>
    private static int Round(ContentLibrary content, RaceScene race, out double ours, out double bare, out double bytes, bool oursFirst = true)
    {
        var a = RaceScenes.MidRace(content, race, SecondsAfterGo).Runtime.Physics;
        var b = RaceScenes.MidRace(content, race, SecondsAfterGo).Runtime.Physics;
        const float dt = PhysicsWorld.StepTicks / (float)GameTime.TicksPerSecond;
        double o = 0, j = 0, allocated = 0;
        void Ours()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            o = Samples.Time(StepsPerRound, () => a.Step(dt)) * 1e6;
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)StepsPerRound;
        }

        void Bare() => j = Samples.Time(StepsPerRound, () => b.Jitter.Step(dt, false)) * 1e6;

        if (oursFirst)
        {
            Ours();
            Bare();
        }
        else
        {
            Bare();
            Ours();
        }

        ours = o;
        bare = j;
        bytes = allocated;
        return b.Jitter.RigidBodies.Count;
    }

    /// <summary>
    /// Bytes the whole frame loop allocates per frame over 5 s of the race, once the race has run 3 s. The same
    /// stretch runs once before on a race of its own, so what the process does once (a generic comparer made for a
    /// type at its first removal) is not counted per frame.
    /// </summary>
    private static double FrameBytes(ContentLibrary content, RaceScene race)
    {
        _ = StretchBytes(content, race);
        return StretchBytes(content, race);
    }

    private static double StretchBytes(ContentLibrary content, RaceScene race)
    {
        var host = RaceScenes.MidRace(content, race, SecondsAfterGo);
        host.Audio.Played.Capacity = 4096;
        host.Haptics.Vibrations.Capacity = 4096;
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
