using System.Diagnostics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Headless;

namespace TorqueDash.Bench;

/// <summary>
/// The headless runner on race scenes with JSON output: through the command line, times a run of
/// <see cref="RaceSeconds"/> game seconds against a one-frame run of the same scene, interleaved, so the
/// difference is the race without process start; then in this process, the bytes the frame loop and the
/// frame writer allocate per frame once warm.
/// </summary>
public sealed class HeadlessBench : IBench
{
    private const double RaceSeconds = 60;

    /// <summary>"start" at 1 s, "drive" held from just after "Go!" (1 s + 3 × 0.75 s) to the end.</summary>
    private const string RaceScript = "at 1.0 tap start\nat 3.4 press drive\n";

    public string Name => "headless";

    public string Description => "torquedash-headless on 60 s of each race scene with JSON output: times real time (process start excluded), bytes per frame";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        var cli = Path.Combine(AppContext.BaseDirectory, "torquedash-headless.dll");
        var script = Path.Combine(Path.GetTempPath(), $"td-headless-bench-{Environment.ProcessId}.txt");
        var output = Path.Combine(Path.GetTempPath(), $"td-headless-bench-{Environment.ProcessId}.jsonl");
        File.WriteAllText(script, RaceScript);
        try
        {
            Console.WriteLine($"headless runner, {RaceSeconds:F0} s per scene with --out FILE, {rounds} interleaved rounds of a full run and a one-frame run");
            Console.WriteLine("scene             full run s   one frame s   x real time      bytes/frame in process, loads included");
            foreach (var scene in new[] { "Forest", "CityFinal", "Desert", "PartyModeForest", "race1backup" })
            {
                var full = new double[rounds];
                var start = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    // alternate which goes first, so a busy neighbour slows both alike
                    if (i % 2 == 0)
                    {
                        full[i] = RunCli(cli, scene, $"--script \"{script}\"", output, $"--seconds {RaceSeconds}");
                        start[i] = RunCli(cli, scene, "", output, "--frames 1");
                    }
                    else
                    {
                        start[i] = RunCli(cli, scene, "", output, "--frames 1");
                        full[i] = RunCli(cli, scene, $"--script \"{script}\"", output, $"--seconds {RaceSeconds}");
                    }
                }

                var speed = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    speed[i] = RaceSeconds / Math.Max(full[i] - start[i], 1e-6);
                }

                var (loop, writer) = BytesPerFrame(scene);
                Console.WriteLine($"{scene,-17} {Samples.Spread(full, "F2"),-12} {Samples.Spread(start, "F2"),-13} {Samples.Spread(speed, "F0"),-16} {loop:F1} (writer alone {writer:F1})");
            }
        }
        finally
        {
            File.Delete(script);
            File.Delete(output);
        }

        return 0;
    }

    private static double RunCli(string cli, string scene, string script, string output, string length)
    {
        var info = new ProcessStartInfo("dotnet", $"\"{cli}\" --scene {scene} {script} --out \"{output}\" {length}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"torquedash-headless exited {process.ExitCode}: {errors}");
        }

        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>The runner's loop and writer in this process: bytes allocated per frame over the race after a warm-up race.</summary>
    private static (double Loop, double Writer) BytesPerFrame(string scene)
    {
        var content = GameAssembly.OpenContent();
        var commands = Script.Parse(new StringReader(RaceScript), "bench", 10);
        long frames = GameTime.ToTicks(RaceSeconds) / 10;
        (double Loop, double Writer) Once()
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content, 1, 10, new MemorySaveStore());
            host.Load(scene);
            using var writer = new FrameWriter(Stream.Null, host);
            var runner = new Runner(host, commands, frames, false, writer, static () => false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            runner.Run();
            double loop = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

            // the writer alone, on the last frame's state
            var none = new List<string>();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                writer.Write(none);
            }

            return (loop, (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0);
        }

        Once();
        return Once();
    }
}
