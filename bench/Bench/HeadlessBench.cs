using System.Diagnostics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Headless;

namespace TorqueDash.Bench;

/// <summary>
/// The headless runner on race scenes with JSON output, through the command line as players and tests run it:
/// a one-frame run (process start, content, the scene), a run of <see cref="RaceSeconds"/> game seconds, and a
/// run that stops on the frame the race is decided (found once beforehand from the full run's own lines), all
/// interleaved; wall and CPU seconds of each. Times real time counts the race frames only: the decided run less
/// the one-frame run. Then in this process, the bytes the frame loop and the frame writer allocate per frame once warm.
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
        var cli = Runner();
        var script = Path.Combine(Path.GetTempPath(), $"td-headless-bench-{Environment.ProcessId}.txt");
        var output = Path.Combine(Path.GetTempPath(), $"td-headless-bench-{Environment.ProcessId}.jsonl");
        File.WriteAllText(script, RaceScript);
        try
        {
            Console.WriteLine($"headless runner {cli}, {RaceSeconds:F0} s per scene with --out FILE, {rounds} interleaved rounds of a one-frame, a {RaceSeconds:F0} s and a to-the-decision run");
            Console.WriteLine("scene             one frame s (CPU)   60 s run s (CPU)    race frames  race run s (CPU)    race x real time  bytes/frame in process, loads included");
            foreach (var scene in new[] { "Forest", "CityFinal", "Desert", "PartyModeForest", "race1backup" })
            {
                var race = $"--script \"{script}\"";
                RunCli(cli, scene, race, output, $"--seconds {RaceSeconds}");
                int decided = DecidedFrame(output);
                var one = new Timed[rounds];
                var full = new Timed[rounds];
                var raced = new Timed[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    // rotate which goes first, so a busy neighbour slows each alike
                    for (int k = 0; k < 3; k++)
                    {
                        switch ((i + k) % 3)
                        {
                            case 0: one[i] = RunCli(cli, scene, "", output, "--frames 1"); break;
                            case 1: full[i] = RunCli(cli, scene, race, output, $"--seconds {RaceSeconds}"); break;
                            default: raced[i] = RunCli(cli, scene, race, output, $"--frames {decided}"); break;
                        }
                    }
                }

                var speed = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    speed[i] = decided / 60.0 / Math.Max(raced[i].Wall - one[i].Wall, 1e-6);
                }

                var (loop, writer) = BytesPerFrame(scene);
                Console.WriteLine($"{scene,-17} {Show(one),-19} {Show(full),-19} {decided,11}  {Show(raced),-19} {Samples.Spread(speed, "F0"),-17} {loop:F1} (writer alone {writer:F1})");
            }
        }
        finally
        {
            File.Delete(script);
            File.Delete(output);
        }

        return 0;
    }

    /// <summary>
    /// The runner as its own project builds it (compiled ahead of time there, which the copy beside the bench
    /// is not), in the configuration the bench was built in; the copy beside the bench when there is none.
    /// </summary>
    private static string Runner()
    {
        var bench = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = bench.Parent?.Name ?? "Release";
        for (var dir = bench; dir is not null; dir = dir.Parent)
        {
            var built = Path.Combine(dir.FullName, "src", "Headless", "bin", configuration, "net10.0", "torquedash-headless.dll");
            if (File.Exists(Path.Combine(dir.FullName, "TorqueDash.slnx")) && File.Exists(built))
            {
                return built;
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "torquedash-headless.dll");
    }

    /// <summary>Wall and CPU seconds of one run of the runner.</summary>
    private readonly record struct Timed(double Wall, double Cpu);

    private static string Show(Timed[] runs) =>
        $"{Samples.Spread(runs.Select(r => r.Wall).ToArray(), "F2").Split(' ')[0]} ({Samples.Spread(runs.Select(r => r.Cpu).ToArray(), "F2").Split(' ')[0]})";

    /// <summary>The first frame of a run's lines whose race is decided (its outcome no longer open); the last frame when none is.</summary>
    private static int DecidedFrame(string output)
    {
        int frame = 0;
        foreach (var line in File.ReadLines(output))
        {
            frame++;
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("records", out var records) && records.ValueKind == System.Text.Json.JsonValueKind.Object &&
                records.GetProperty("outcome").GetString() != "open")
            {
                return doc.RootElement.GetProperty("frame").GetInt32();
            }
        }

        return frame;
    }

    private static Timed RunCli(string cli, string scene, string script, string output, string length)
    {
        double cpu = ChildCpuSeconds();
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

        return new Timed(watch.Elapsed.TotalSeconds, ChildCpuSeconds() - cpu);
    }

    /// <summary>User and system CPU seconds of every child process this one has waited for (getrusage of its children).</summary>
    private static double ChildCpuSeconds()
    {
        Span<long> usage = stackalloc long[18];
        getrusage(-1, ref usage[0]);

        // struct rusage starts with two timevals (seconds, microseconds): user time, then system time
        return usage[0] + usage[1] * 1e-6 + usage[2] + usage[3] * 1e-6;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int getrusage(int who, ref long usage);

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
