using System.Diagnostics;
using System.Numerics;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// A race's physics: the test track's colliders with the player's jeep and an opponent fiesta driving down
/// the straight. Prints time per physics step, bytes allocated per step, and the ratio of our step (sync,
/// wheels, Jitter, poses, triggers) to a bare Jitter step of the same world.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int Steps = 4000;

    public string Name => "physics";

    public string Description => "time and bytes per physics step of two vehicles on the test track, against a bare Jitter2 step";

    public int Run(string[] args)
    {
        var content = GameAssembly.OpenContent();
        var (ours, oursBytes) = Measure(content, bare: false);
        var (bare, bareBytes) = Measure(content, bare: true);
        Console.WriteLine($"our step:   {ours * 1e6:F1} us, {oursBytes:F1} bytes allocated per step");
        Console.WriteLine($"bare step:  {bare * 1e6:F1} us, {bareBytes:F1} bytes allocated per step");
        Console.WriteLine($"ratio:      {ours / bare:F2}");
        return 0;
    }

    private static (double Seconds, double Bytes) Measure(ContentLibrary content, bool bare)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        host.Load("testTrack");
        host.Runtime.Instantiate(content.GetPrefab("ai_fiesta"), new Vector3(4, 1.2f, 0), Quaternion.Identity);
        host.StepSeconds(1);
        host.Tap("start");
        host.Press("drive");
        AIController.AIdrive = true;
        host.StepSeconds(1);
        var physics = host.Runtime.Physics;
        const float dt = PhysicsWorld.StepTicks / (float)GameTime.TicksPerSecond;

        // warm up the measured path, then count
        for (int i = 0; i < 200; i++)
        {
            Step(physics, bare, dt);
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++)
        {
            Step(physics, bare, dt);
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (watch.Elapsed.TotalSeconds / Steps, allocated / (double)Steps);
    }

    private static void Step(PhysicsWorld physics, bool bare, float dt)
    {
        if (bare)
        {
            physics.Jitter.Step(dt, false);
        }
        else
        {
            physics.Step(dt);
        }
    }
}
