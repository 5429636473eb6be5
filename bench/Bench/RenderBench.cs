using System.Diagnostics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine;

namespace TorqueDash.Bench;

/// <summary>
/// The whole desktop frame (input, game frame, music, 3D, UI, present) on the test track in a real
/// window, with the frame rate uncapped. Run under a display; with Xvfb that is Mesa's software GL.
/// Args: [scene] [width] [height] [frames], and --no-shadows anywhere to measure the frame without the shadow pass.
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";

    public string Description => "desktop frame on the test track at 1280x720, uncapped: median/p99 frame time, fps, bytes per frame (needs a display)";

    public int Run(string[] args)
    {
        bool shadows = Array.IndexOf(args, "--no-shadows") < 0;
        args = Array.FindAll(args, a => a != "--no-shadows");
        string scene = args.Length > 0 ? args[0] : "testTrack";
        int width = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 1280;
        int height = args.Length > 2 && int.TryParse(args[2], out var h) ? h : 720;
        int frames = args.Length > 3 && int.TryParse(args[3], out var f) ? f : 1200;
        const int warmup = 240;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (e.g. Xvfb :99 & DISPLAY=:99)");
            return 2;
        }

        var content = Game.GameAssembly.OpenContent();
        var options = new DesktopOptions { Width = width, Height = height, TargetFps = 0, Mute = true, Shadows = shadows };
        using var app = new DesktopApp(options, content, parts => new RuntimeServices
        {
            Haptics = parts.Haptics,
            Device = parts.Device,
            DebugLog = parts.Log,
            Audio = parts.Audio,
        });
        if (!app.LoadFirstScene(scene))
        {
            return 1;
        }

        // start the race and hold the throttle, so the vehicle moves and the camera follows
        for (int i = 0; i < 10; i++)
        {
            app.Frame();
        }

        app.Runtime.Input.Press("start");
        app.Frame();
        app.Runtime.Input.Release("start");
        app.Runtime.Input.Press("drive");
        for (int i = 0; i < warmup; i++)
        {
            app.Frame();
        }

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var all = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            app.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        all.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double median = times[frames / 2];
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"render, scene {scene} at {width}x{height}, shadows {(shadows ? "on" : "off")}, {frames} frames after {warmup + 11} warm-up frames, GL {Raylib_cs.Rlgl.GetVersion()}");
        Console.WriteLine($"  median {median:F2} ms/frame ({1000 / median:F0} fps), p99 {p99:F2} ms/frame, overall {frames / all.Elapsed.TotalSeconds:F0} fps");
        Console.WriteLine($"  allocated {bytes / (double)frames:F1} bytes/frame ({bytes} bytes in all), gen0 collections {GC.CollectionCount(0) - gen0}");
        app.RunQuitHooks();
        return 0;
    }
}
