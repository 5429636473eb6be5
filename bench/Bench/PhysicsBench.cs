using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Physics where players are: each race scene <see cref="PhysicsSteps.SecondsAfterGo"/> s after "Go!" with "drive" held.
/// Every round builds that moment and times <see cref="PhysicsSteps.PerRound"/> of our steps (membership, poses,
/// wheels, Jitter, poses back, triggers), and inside them Jitter2's own step, so both figures come from one
/// world. The same moment with <see cref="ExtraVehicles"/> more opponents on the course behind the player is
/// built in the same round (which goes first alternates), for the cost of one more vehicle. Rounds are warmed
/// up by <see cref="PhysicsSteps.WarmUpSeconds"/> of wall time first. Then the bytes the whole frame loop allocates per
/// frame over the next seconds of the race. Args: [SCENE|all] [--rounds N].
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int ExtraVehicles = 4;

    public string Name => "physics";

    public string Description => "our physics step and Jitter2's step inside it, on one mid-race world; the cost of each extra opponent; bytes per frame of the frame loop";

    public int Run(string[] args)
    {
        if (!PhysicsSteps.TryArgs(Name, args, out var races, out int rounds))
        {
            return 2;
        }

        var content = GameAssembly.OpenContent();
        Console.WriteLine($"physics, {PhysicsSteps.SecondsAfterGo:F0} s after Go! with drive held, {rounds} rounds of {PhysicsSteps.PerRound} steps after {PhysicsSteps.WarmUpSeconds:F0} s warm-up; +{ExtraVehicles} opponents interleaved");
        Console.WriteLine("scene        bodies  our step us        Jitter step us     ours/Jitter        per extra opponent us (ours / Jitter)  bytes/step  bytes/frame");
        foreach (var race in races)
        {
            Samples.WarmUp(PhysicsSteps.WarmUpSeconds, () => Measure(content, race, 0));
            var ours = new double[rounds];
            var jitter = new double[rounds];
            var ratio = new double[rounds];
            var perOurs = new double[rounds];
            var perJitter = new double[rounds];
            double bytes = 0;
            int bodies = 0;
            for (int i = 0; i < rounds; i++)
            {
                Step plain, more;
                if (i % 2 == 0)
                {
                    plain = Measure(content, race, 0);
                    more = Measure(content, race, ExtraVehicles);
                }
                else
                {
                    more = Measure(content, race, ExtraVehicles);
                    plain = Measure(content, race, 0);
                }

                ours[i] = plain.Ours;
                jitter[i] = plain.Jitter;
                ratio[i] = plain.Ours / plain.Jitter;
                perOurs[i] = (more.Ours - plain.Ours) / ExtraVehicles;
                perJitter[i] = (more.Jitter - plain.Jitter) / ExtraVehicles;
                bytes = Math.Max(bytes, plain.Bytes);
                bodies = plain.Bodies;
            }

            Console.WriteLine($"{race.Name,-12} {bodies,6}  {Samples.Spread(ours, "F1"),-18} {Samples.Spread(jitter, "F1"),-18} {Samples.Spread(ratio, "F2"),-18} " +
                              $"{Samples.Spread(perOurs, "F2"),-18} / {Samples.Spread(perJitter, "F2"),-18} {bytes,10:F1}  {FrameBytes(content, race),10:F1}");
        }

        return 0;
    }

    /// <summary>Microseconds per step of ours and of Jitter's inside it, our bytes per step, and the bodies in the world.</summary>
    private readonly record struct Step(double Ours, double Jitter, double Bytes, int Bodies);

    private static Step Measure(ContentLibrary content, RaceScene race, int extra)
    {
        var host = RaceScenes.MidRace(content, race, PhysicsSteps.SecondsAfterGo);
        if (extra > 0)
        {
            AddOpponents(content, host, extra);
        }

        var physics = host.Runtime.Physics;
        var cost = PhysicsSteps.Time(physics);
        return new Step(cost.Ours, cost.Jitter, cost.Bytes, physics.Jitter.RigidBodies.Count);
    }

    /// <summary>Opponents dropped on the course 12 m apart behind the player, given a second of frames to land and drive.</summary>
    private static void AddOpponents(ContentLibrary content, HeadlessHost host, int count)
    {
        var player = host.Runtime.FindActiveWithTag("Player");
        if (player is null)
        {
            return;
        }

        var back = new Vector3(player.Forward.X, 0, player.Forward.Z);
        back = back.LengthSquared() > 1e-6f ? -Vector3.Normalize(back) : -Vector3.UnitZ;
        var prefab = content.GetPrefab("ai_jeep");
        for (int k = 1; k <= count; k++)
        {
            host.Runtime.Instantiate(prefab, player.Position + back * (12f * k) + Vector3.UnitY, player.Rotation);
        }

        host.StepSeconds(1);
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
        var host = RaceScenes.MidRace(content, race, PhysicsSteps.SecondsAfterGo);
        host.Audio.Played.Capacity = 4096;
        host.Haptics.Vibrations.Capacity = 4096;
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }
}
