using System.Diagnostics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Race;

namespace TorqueDash.Bench;

/// <summary>
/// What desktop frames allocate, frame by frame, in a real window with shadows on and the real clock (as shipped).
/// A race scene is raced twice with "drive" held from "Go!": the first race warms up (to its end, and at least
/// <see cref="WarmUpSeconds"/> of wall time), the second is measured from "Go!" until the race is decided, the deciding frame left
/// out (the finish stores the record and the run; a crash reloads). A menu scene (title, garage) is measured for
/// FRAMES frames after the same warm-up. Every frame must allocate nothing: any frame that does is listed with its
/// bytes, and the bench exits 1. What the physics library's own step allocates is counted apart and does not fail
/// the bench: its island sets and contact lists grow now and then when bodies meet in new ways, and it is not our
/// code. With --players N each race scene with a couch course is raced again as a couch race of 1 to N players in
/// split screen, all holding from "Go!". Args: SCENE|all [FRAMES] [--players N] (FRAMES for menu scenes, default 600).
/// Needs a display.
/// </summary>
public sealed class AllocationsBench : IBench
{
    /// <summary>Wall time a scene is played before anything counts.</summary>
    public const double WarmUpSeconds = 4;

    /// <summary>Game seconds after "Go!" a measured race may take before the bench stops it.</summary>
    private const double RaceLimitSeconds = 60;

    /// <summary>Allocating frames listed per scene; the count and the total cover all of them.</summary>
    private const int FramesListed = 8;

    public string Name => "allocations";

    public string Description => "bytes each desktop frame allocates in a race (SCENE or all) or a menu scene; exits 1 when a race frame allocates (needs a display)";

    public int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("allocations: SCENE|all [FRAMES] [--players N]; scenes: " + string.Join(", ", RaceScenes.All.Select(r => r.Name)) + ", or a menu scene (startMenu, menu)");
            return 2;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("allocations: needs a display (e.g. Xvfb :99 & DISPLAY=:99)");
            return 2;
        }

        int menuFrames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 600;
        int at = Array.IndexOf(args, "--players");
        int players = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? Math.Clamp(n, 0, CouchSetup.MaxPlayers) : 0;
        var races = RaceScenes.Pick(args[0]);
        var content = GameAssembly.OpenContent();
        // the services the desktop ships with (house ads, local analytics), a save kept in memory
        var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, Mute = true, Shadows = true };
        using var app = new DesktopApp(options, content, parts => GameServices.Build(parts, new MemorySaveStore(), options, null), new Random(1));
        GameServices.Attach(app.Runtime);
        Console.WriteLine($"allocations at 1280x720, shadows on, real clock, warm-up {WarmUpSeconds:F0} s wall time per scene; bytes on the frame's thread");
        Console.WriteLine("scene        frames  allocating  bytes/frame  most in one frame  physics library: frames / bytes/frame  ending");
        int failed = 0;
        if (races.Length == 0)
        {
            var frames = MeasureMenu(app, args[0], menuFrames);
            if (frames.Count == 0)
            {
                return 1;
            }

            failed += Report(args[0], frames, "frames done") ? 0 : 1;
        }

        foreach (var race in races)
        {
            for (int p = 0; p <= (race.Couch is null ? 0 : players); p++)
            {
                Play(app, race, measure: false, p);
                var (frames, ending) = Play(app, race, measure: true, p);
                failed += Report(p == 0 ? race.Name : $"{race.Name} x{p}", frames, ending) ? 0 : 1;
            }
        }

        app.RunQuitHooks();
        if (failed > 0)
        {
            Console.WriteLine($"FAIL: frames allocated in {failed} scene(s); every steady frame must allocate nothing");
            return 1;
        }

        return 0;
    }

    private static List<FrameBytes> MeasureMenu(DesktopApp app, string scene, int count)
    {
        SharedState.ResetAll();
        var frames = new List<FrameBytes>(count);
        if (!app.LoadFirstScene(scene))
        {
            return frames;
        }

        Samples.WarmUp(WarmUpSeconds, () => app.Frame());
        for (int i = 0; i < count && !app.ShouldClose; i++)
        {
            frames.Add(Measured(app, 0));
        }

        return frames;
    }

    /// <summary>One race with drive held from "Go!" (by every player of a couch race of <paramref name="players"/>): a warm-up, or measured frame by frame until decided.</summary>
    private static (List<FrameBytes> Frames, string Ending) Play(DesktopApp app, RaceScene race, bool measure, int players)
    {
        SharedState.ResetAll();
        race.Pick();
        app.Runtime.Random = new Random(1);
        var frames = new List<FrameBytes>(8192);
        if (players > 0 && CouchCourse.TryParse(race.Couch!, out var course, out _))
        {
            app.Couch.BeginDefault(course, players, opponent: true);
        }

        if (!app.LoadFirstScene(race.Scene))
        {
            CouchDirector.Find(app.Runtime)?.End();
            return (frames, "did not load");
        }

        bool reloaded = false;
        void OnLoaded(string _) => reloaded = true;
        app.Runtime.SceneLoaded += OnLoaded;
        try
        {
            for (int i = 0; i < 30; i++)
            {
                app.Frame();
            }

            app.Runtime.Input.Press("start");
            app.Frame();
            app.Runtime.Input.Release("start");
            var countdown = Stopwatch.StartNew();
            while (!FalseStart.goodtogo && countdown.Elapsed.TotalSeconds < 10)
            {
                app.Frame();
            }

            RaceScenes.HoldDrive(app.Runtime, players, true);

            long go = app.Runtime.Time.Ticks;
            var wall = Stopwatch.StartNew();
            while ((app.Runtime.Time.Ticks - go) / (double)GameTime.TicksPerSecond < RaceLimitSeconds && wall.Elapsed.TotalSeconds < 2 * RaceLimitSeconds)
            {
                var frame = Measured(app, go);
                if (!measure)
                {
                    // the whole race once, so the physics library's pools reach what this race needs
                    if (reloaded || app.Runtime.Frozen || RaceScenes.Decided(app.Runtime) is not null)
                    {
                        break;
                    }

                    continue;
                }

                // the frame that decides the race or loads the next scene is not a steady one
                if (reloaded)
                {
                    return (frames, "reload");
                }

                if (RaceScenes.Decided(app.Runtime) is { } decided)
                {
                    return (frames, decided);
                }

                // a slow frame under a busy machine can be taken for a suspend, which pauses the race
                if (app.Runtime.Frozen)
                {
                    return (frames, "paused");
                }

                frames.Add(frame);
            }

            if (!measure)
            {
                Samples.WarmUp(Math.Max(0, WarmUpSeconds - wall.Elapsed.TotalSeconds), () => app.Frame());
                return (frames, "warm-up");
            }

            return (frames, "time limit");
        }
        finally
        {
            RaceScenes.HoldDrive(app.Runtime, players, false);

            app.Runtime.SceneLoaded -= OnLoaded;
            CouchDirector.Find(app.Runtime)?.End();
        }
    }

    private static FrameBytes Measured(DesktopApp app, long go)
    {
        long jitter = app.Runtime.Physics.JitterBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitter = app.Runtime.Physics.JitterBytes - jitter;
        return new FrameBytes((app.Runtime.Time.Ticks - go) / (double)GameTime.TicksPerSecond, bytes - jitter, jitter);
    }

    /// <summary>Prints the scene's row and its allocating frames; true when none allocated.</summary>
    private static bool Report(string scene, List<FrameBytes> frames, string ending)
    {
        long total = 0, most = 0, jitter = 0;
        int jitterFrames = 0;
        var allocating = new List<FrameBytes>();
        foreach (var frame in frames)
        {
            total += frame.Bytes;
            most = Math.Max(most, frame.Bytes);
            jitter += frame.JitterBytes;
            jitterFrames += frame.JitterBytes > 0 ? 1 : 0;
            if (frame.Bytes > 0)
            {
                allocating.Add(frame);
            }
        }

        int n = Math.Max(frames.Count, 1);
        Console.WriteLine($"{scene,-12} {frames.Count,6}  {allocating.Count,10}  {total / (double)n,11:F2}  {most,17}  {jitterFrames,5} / {jitter / (double)n,8:F2}  {ending}");
        foreach (var frame in allocating.Take(FramesListed))
        {
            Console.WriteLine($"    {frame.Bytes,7} B at {frame.Seconds,6:F2} s");
        }

        if (frames.Count == 0)
        {
            Console.WriteLine($"    no frame measured in {scene}");
            return false;
        }

        return allocating.Count == 0;
    }

    /// <param name="Seconds">Game seconds after "Go!" at the end of the frame (since the load in a menu scene).</param>
    /// <param name="Bytes">What the frame allocated outside the physics library's step.</param>
    /// <param name="JitterBytes">What the physics library's own step allocated (its pools growing).</param>
    private readonly record struct FrameBytes(double Seconds, long Bytes, long JitterBytes);
}
