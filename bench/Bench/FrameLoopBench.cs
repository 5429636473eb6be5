/*
 * Times 3,000 single frames of a headless host filled with moving nodes and prints their spread
 * and the bytes allocated. Warm-up frames run first, so that one-time costs stay out of the
 * figures.
 */
using System.Diagnostics;
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>The bare frame loop: 2,000 nodes, each with a frame hook that moves its node.</summary>
public sealed class FrameLoopBench : IBench
{
    public string Name => "frameloop";

    public string Description => "engine frame loop with 2,000 nodes carrying a frame hook: time and bytes per frame";

    public int Run(string[] args)
    {
        // A missing or unreadable first argument gives 2,000; zero or a negative number is
        // accepted and adds no nodes.
        int nodes = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 2000;
        const int warmup = 300;
        const int frames = 3000;
        var host = new HeadlessHost(GameAssembly.OpenContent());
        for (int i = 0; i < nodes; i++)
        {
            var node = new SceneNode("n" + i) { LocalPosition = new Vector3(i, 0, 0) };
            node.AddComponent(new Drifter());
            host.Runtime.AddRoot(node);
        }

        host.Step(warmup);
        var times = new double[frames];
        // Read after the times array exists, so that array isn't counted; only this thread's
        // allocations are.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(10);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"frame loop, {nodes} nodes with a frame hook, {frames} frames after {warmup} warm-up frames");
        // Needs the sorted times: of 3,000, index 1500 is the median and index 2970 the p99, with
        // 29 slower frames above it. Milliseconds times 1000 give microseconds.
        Console.WriteLine($"  median {times[frames / 2] * 1000:F1} us/frame, p99 {times[(int)(frames * 0.99)] * 1000:F1} us/frame, mean {times.Average() * 1000:F1} us/frame");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} bytes/frame ({bytes} bytes in all), gen0 collections {GC.CollectionCount(0) - gen0}");
        return 0;
    }

    private sealed class Drifter : Component
    {
        /// <summary>
        /// Writes the position each frame, so the cost of moving a node is measured along with the
        /// hook call.
        /// </summary>
        protected internal override void Update() => Node.LocalPosition += new Vector3(0, 0, Time.DeltaTime);
    }
}
