using System.Diagnostics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Plays a race scene in a real window with sound at 60 frames a second, pressing "start" whenever it is shown and
/// holding "drive" in a pattern (5 s on, 1.2 s off), while recording the speakers from a PulseAudio monitor with
/// parec. Then reads the recording: stretches of digital silence (underruns of the continuous voices), and a
/// timeline of drive, the player's engine speed and gear, and the sound's loudness and brightness.
/// Args: [scene] [seconds] --monitor SOURCE [--wav FILE]. Needs a display and a PulseAudio server.
/// </summary>
public sealed class SoundBench : IBench
{
    private const int Rate = 44100;

    public string Name => "sound";

    public string Description => "a race with sound, drive pulsed, recorded from a PulseAudio monitor: underruns and an engine timeline (needs a display and --monitor)";

    public int Run(string[] args)
    {
        string? monitor = Value(ref args, "--monitor");
        string wav = Value(ref args, "--wav") ?? Path.Combine(Path.GetTempPath(), "torquedash-sound.wav");
        string scene = args.Length > 0 ? args[0] : "Forest";
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60;
        if (monitor is null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("sound: needs a display and --monitor SINK.monitor (a PulseAudio source to record)");
            return 2;
        }

        var content = GameAssembly.OpenContent();
        var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 60 };
        using var app = new DesktopApp(options, content, RaceDriver.Services);
        if (app.Audio is null)
        {
            Console.Error.WriteLine("sound: no sound device opened");
            return 1;
        }

        if (!app.LoadFirstScene(scene))
        {
            return 1;
        }

        var rec = Process.Start(new ProcessStartInfo("parec", ["-d", monitor, "--format=s16le", $"--rate={Rate}", "--channels=2", "--file-format=wav", wav])
        {
            UseShellExecute = false,
        })!;
        Thread.Sleep(300);
        var clock = Stopwatch.StartNew();
        var timeline = new List<(double T, bool Drive, float Rpm, int Gear, float Speed)>();
        var driver = new RaceDriver(app);
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !app.ShouldClose)
        {
            double t = clock.Elapsed.TotalSeconds;
            bool drive = t > 4 && (t - 4) % 6.2 < 5.0;
            driver.Frame(drive);
            frame++;
            if (frame % 6 == 0 && Player(app.Runtime) is { } engine)
            {
                var rb = engine.Node.GetComponent<RigidBody>();
                timeline.Add((clock.Elapsed.TotalSeconds, drive, engine.Rpm, engine.Gear, rb?.Velocity.Length() ?? 0));
            }
        }

        Thread.Sleep(300);
        rec.Kill();
        rec.WaitForExit();
        app.RunQuitHooks();

        var samples = ReadWav(wav);
        Report(scene, samples, timeline, wav);
        return 0;
    }

    private static EngineSound? Player(GameRuntime runtime)
    {
        var engines = runtime.All<EngineSound>();
        for (int i = 0; i < engines.Count; i++)
        {
            if (engines[i].Node.Tag == "Player" && engines[i].Node.IsActiveAndStaying && engines[i].IsLive)
            {
                return engines[i];
            }
        }

        return null;
    }

    private static void Report(string scene, float[] mono, List<(double T, bool Drive, float Rpm, int Gear, float Speed)> timeline, string wav)
    {
        // digital silence of 5 ms or more once the race has begun is a gap in the continuous output
        int gaps = 0, run = 0, longest = 0;
        for (int i = Rate * 2; i < mono.Length; i++)
        {
            if (mono[i] == 0f)
            {
                run++;
            }
            else
            {
                if (run >= Rate / 200)
                {
                    gaps++;
                }

                longest = Math.Max(longest, run);
                run = 0;
            }
        }

        Console.WriteLine($"sound, scene {scene}: {mono.Length / (double)Rate:F1} s recorded to {wav}");
        Console.WriteLine($"  gaps of digital silence >= 5 ms after the first 2 s: {gaps} (longest run of zero samples {longest * 1000.0 / Rate:F1} ms)");
        Console.WriteLine("  t s   drive  rpm   gear  m/s   rms    zero-crossings/s");
        double offset = mono.Length / (double)Rate - (timeline.Count > 0 ? timeline[^1].T : 0) - 0.3;
        for (int i = 0; i < timeline.Count; i += 5)
        {
            var p = timeline[i];
            int at = (int)((p.T + offset) * Rate);
            if (at < 0 || at + Rate / 10 > mono.Length)
            {
                continue;
            }

            double sum = 0;
            int crossings = 0;
            for (int j = at; j < at + Rate / 10; j++)
            {
                sum += mono[j] * mono[j];
                if (j > at && (mono[j] >= 0) != (mono[j - 1] >= 0))
                {
                    crossings++;
                }
            }

            Console.WriteLine($"  {p.T,5:F1}  {(p.Drive ? "held" : "-   "),-5} {p.Rpm,5:F0}  {p.Gear,3}  {p.Speed,5:F1}  {Math.Sqrt(sum / (Rate / 10)),5:F3}  {crossings * 10,6}");
        }
    }

    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int data = 12;
        while (data + 8 <= bytes.Length && !(bytes[data] == 'd' && bytes[data + 1] == 'a' && bytes[data + 2] == 't' && bytes[data + 3] == 'a'))
        {
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        }

        data += 8;
        int frames = (bytes.Length - data) / 4;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            mono[i] = (BitConverter.ToInt16(bytes, data + i * 4) + BitConverter.ToInt16(bytes, data + i * 4 + 2)) / 65536f;
        }

        return mono;
    }

    private static string? Value(ref string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length)
        {
            return null;
        }

        string v = args[i + 1];
        args = [.. args[..i], .. args[(i + 2)..]];
        return v;
    }
}
