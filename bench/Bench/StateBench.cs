/*
 * Measures two costs of keeping game state. Frames builds a headless host with a coin ledger, a
 * coin label and a cue board, and reports time and allocated bytes per frame, once idle and once
 * with regular payouts. Saves times opening, writing and reading a SqliteSaveStore on disk. The
 * two share nothing, but Frames works through static game state, so each call resets that first.
 */
using System.Diagnostics;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;
using TorqueDash.Game;
using TorqueDash.Game.Audio;
using TorqueDash.Game.State;

namespace TorqueDash.Bench;

/// <summary>The ledger, coin label and cue board in the frame loop (bytes per frame), and what a pause-time save costs on a real SQLite file.</summary>
public sealed class StateBench : IBench
{
    public string Name => "state";

    public string Description => "coin ledger, coin label and cue board: bytes per frame; SQLite save store: open, one save call, a full 15-key save";

    public int Run(string[] args)
    {
        Frames("idle (nothing raised)", payoutEvery: 0);
        Frames("a payout and a cue every 60 frames", payoutEvery: 60);
        Saves(args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "td-bench-" + Guid.NewGuid().ToString("N")));
        return 0;
    }

    private static void Frames(string title, int payoutEvery)
    {
        const int warmup = 300;
        const int frames = 6000;
        // Statics outlive a host, so without this the second call would start from what the first
        // one left.
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent());
        var label = new TextLabel();
        var hud = new SceneNode("Hud");
        hud.AddComponent(label);
        hud.AddComponent(new CoinTextCount { coinTextCount = label });
        var ledger = new SceneNode("Ledger");
        ledger.AddComponent(new CoinController());
        var board = new SceneNode("Board");
        board.AddComponent(new SoundSource());
        var clip = new SoundClip("button2");
        board.AddComponent(new AudioController
        {
            explosion1 = clip, confetti = clip, start = clip, button1 = clip, button2 = clip,
            button3 = clip, button4 = clip, button5 = clip, button6 = clip,
        });
        host.Runtime.AddRoot(ledger);
        host.Runtime.AddRoot(hud);
        host.Runtime.AddRoot(board);
        // Runs the first frames unmeasured, so start-up work does not count towards the per-frame
        // figures.
        host.Step(warmup);
        // Makes room for the played cues beforehand, so growth of the list is not charged to the
        // frames.
        host.Audio.Played.Capacity = frames;

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // The first test keeps the idle run, where payoutEvery is 0, from dividing by zero.
            // With 60, payouts fall on frames 0, 60 and so on to 5940, 100 in all.
            if (payoutEvery > 0 && i % payoutEvery == 0)
            {
                CoinController.coinFinish = true;
                AudioController.playStart = true;
            }

            long t0 = Stopwatch.GetTimestamp();
            host.Runtime.RunFrame(10);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        // Read before the sort and the printing, so their allocations stay out. Only this thread's
        // allocations are counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"ledger + coin label + cue board, {title}, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2] * 1000:F2} us/frame, allocated {bytes / (double)frames:F1} bytes/frame ({bytes} bytes in all; final label {label.Text})");
    }

    private static void Saves(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "progress.db");
        const int rounds = 50;
        try
        {
            var open = Stopwatch.StartNew();
            var store = new SqliteSaveStore(path);
            open.Stop();
            store.Dispose();

            // The file exists by now, so this times opening an existing store rather than creating
            // one.
            open.Restart();
            store = new SqliteSaveStore(path);
            open.Stop();

            var full = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int k = 0; k < 15; k++)
                {
                    // r + k gives each key a new value every round (key3 holds 3, then 4), so no
                    // call saves what is already stored.
                    store.SaveInt("key" + k, r + k);
                }

                full[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            long l0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < 1000; r++)
            {
                // key3 was written by the rounds above, so both calls find a stored value.
                store.HasInt("key3");
                store.LoadInt("key3");
            }

            // Milliseconds for one check and load together, averaged over the 1000 passes; printed
            // as microseconds.
            var load = Stopwatch.GetElapsedTime(l0).TotalMilliseconds / 1000;
            store.Dispose();
            Array.Sort(full);
            Console.WriteLine($"SQLite save store at {path} (synchronous=FULL, journal DELETE)");
            Console.WriteLine($"  reopen with quick check {open.Elapsed.TotalMilliseconds:F2} ms");
            // The array is sorted, so the middle entry is the median and the last the maximum. The
            // time per call is the median divided by the 15 saves in a round.
            Console.WriteLine($"  full 15-key save: median {full[rounds / 2]:F2} ms, max {full[^1]:F2} ms ({full[rounds / 2] / 15:F2} ms per durable save call)");
            Console.WriteLine($"  typed check + load of one key: {load * 1000:F1} us");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
