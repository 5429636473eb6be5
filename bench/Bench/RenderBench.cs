using System.Diagnostics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Settings;

namespace TorqueDash.Bench;

/// <summary>
/// The whole desktop frame (input, game frame, music, 3D, UI, present) in a real window, uncapped, during real
/// races: the scene loads, "start" is pressed, "drive" is held from "Go!" until the race is decided. Each round
/// plays the race once with shadows and once without (which goes first alternates), after a warm-up of
/// <see cref="WarmUpSeconds"/> of wall time in the same race. Run under a display; with Xvfb that is Mesa's
/// software GL. With --split the GL finishes the 3D and then the UI before each is timed, so the split is true
/// (Mesa rasterises a frame when it is shown) at the price of a little overlap. CPU is the whole process's
/// CPU time per frame (Mesa's threads included): on a shared machine it moves less than the wall time.
/// Args: SCENE or all, then [--no-shadows | --shadows-only] [--rounds N] [--width W --height H] [--seed S] [--sound] [--language CODE] [--shots DIR] [--split] [--alternate VARIANT] [--resolution auto|50-100] [--cap FPS].
/// --resolution draws the 3D at that share of the window (the UI at full size); auto caps the frame rate at
/// --cap (120) and lets the game choose, and the scale it chose is printed.
/// With --alternate every second frame of a race has the variant on, and both halves are printed: the same
/// race, frame by frame interleaved, so a busy machine slows both alike.
/// With --players N each round also plays the scene's course as a couch race of 1 to N players in split screen (with the
/// computer opponent, as the single race has it; every player holding from "Go!"), interleaved with the single race, and
/// each couch row ends with its median over the single race's median of the same side.
/// </summary>
public sealed class RenderBench : IBench
{
    /// <summary>Wall time each scene is played before anything counts.</summary>
    public const double WarmUpSeconds = 4;

    /// <summary>Game seconds after "Go!" the picture is taken with --shots.</summary>
    private const double ShotSeconds = 4;

    /// <summary>Game seconds after "Go!" a race may take before the bench stops it.</summary>
    private const double RaceLimitSeconds = 60;

    public string Name => "render";

    public string Description => "desktop frame in a real race (SCENE or all), shadows on and off interleaved: median/p99 ms, draws and vertices per pass, bytes per frame (needs a display)";

    public int Run(string[] args)
    {
        var options = RenderArgs.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("render: " + error);
            Console.Error.WriteLine("usage: render SCENE|all [--no-shadows|--shadows-only] [--rounds N] [--width W --height H] [--seed S] [--sound] [--language en|de|es] [--shots DIR] [--split] [--alternate VARIANT] [--players N] [--resolution auto|50-100] [--cap FPS]; scenes: " +
                                    string.Join(", ", RaceScenes.All.Append(RaceScenes.TestTrack).Select(r => r.Name)));
            return 2;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("render: needs a display (e.g. Xvfb :99 & DISPLAY=:99)");
            return 2;
        }

        var content = GameAssembly.OpenContent();
        var desktop = new DesktopOptions { Width = options.Width, Height = options.Height, TargetFps = options.Resolution == SettingKeys.Auto ? options.AutoCap : 0, Mute = !options.Sound, Shadows = true, Language = options.Language };
        using var app = new DesktopApp(desktop, content, parts => new RuntimeServices
        {
            Haptics = parts.Haptics,
            Device = parts.Device,
            DebugLog = parts.Log,
            Audio = parts.Audio,
        }, new Random(options.Seed));
        app.WaitEachPass = options.Split;
        app.Settings.Override(SettingKeys.Resolution3D, options.Resolution);

        Console.WriteLine($"render at {options.Width}x{options.Height}{(options.Language is { } l ? ", language " + l : "")}, GL {Raylib_cs.Rlgl.GetVersion()}, {options.Rounds} round(s), warm-up {WarmUpSeconds:F0} s wall time per scene, seed {options.Seed}{(options.Split ? ", the GL finishing each pass" : "")}, 3D resolution {(options.Resolution == SettingKeys.Auto ? $"auto, capped at {options.AutoCap} fps" : options.Resolution + "%")}");
        Console.WriteLine("scene        shadows  frames  median ms        p99 ms           max ms  still maps (ms each)  draws shadow/main  vertices shadow/main  bytes/frame");
        var variant = options.Alternate is { } name ? Variants.Find(name) : null;
        foreach (var race in options.Scenes)
        {
            // by side, then by players: 0 the single race, 1 to 4 couch races of that many players
            int most = race.Couch is null ? 0 : options.Players;
            var runs = new List<RaceFrames>[4, CouchSetup.MaxPlayers + 1];
            for (int side = 0; side < 4; side++)
            {
                for (int p = 0; p <= CouchSetup.MaxPlayers; p++)
                {
                    runs[side, p] = new();
                }
            }

            for (int p = 0; p <= most; p++)
            {
                Play(app, race, shadows: true, measure: false, seed: options.Seed, players: p);
            }

            for (int r = 0; r < options.Rounds; r++)
            {
                for (int k = 0; k < options.Sides.Length; k++)
                {
                    bool shadows = options.Sides[(k + r) % options.Sides.Length];
                    for (int q = 0; q <= most; q++)
                    {
                        // the order of the player counts turns each round, as the sides do
                        int p = (q + r) % (most + 1);
                        string? shot = options.Shots is null || r > 0 ? null : Path.Combine(options.Shots, $"{race.Name}-{(shadows ? "shadows" : "flat")}{(p > 0 ? $"-{p}p" : "")}.png");
                        var run = Play(app, race, shadows, measure: true, seed: options.Seed, shot, variant?.Apply, p);
                        for (int v = 0; run is not null && v < run.Length; v++)
                        {
                            runs[(shadows ? 0 : 1) + 2 * v, p].Add(run[v]);
                        }
                    }
                }
            }

            for (int side = 0; side < 4; side++)
            {
                for (int p = 0; p <= most; p++)
                {
                    if (runs[side, p].Count > 0)
                    {
                        Print(p == 0 ? race.Name : $"{race.Name}/{p}p", (side % 2 == 0 ? "on" : "off") + (side >= 2 ? "+" + variant!.Name : ""), runs[side, p],
                            p == 0 || runs[side, 0].Count == 0 ? null : runs[side, 0]);
                    }
                }
            }

            variant?.Apply(app, false);
        }

        app.RunQuitHooks();
        return 0;
    }

    /// <summary>Sums of one side's frames.</summary>
    private sealed class Side
    {
        private readonly List<double> times = new(8192);
        private double scale, shadowMs, shadowDraws, mainDraws, shadowVertices, mainVertices, game, scene, ui, present, cpu, stillMapMs;
        private long bytes;
        private int stillMaps;

        public void Add(double ms, long allocated, double cpuMs, in RenderStats stats, in FrameTimings timings, float scaleNow)
        {
            scale += scaleNow;
            times.Add(ms);
            bytes += allocated;
            cpu += cpuMs;
            shadowMs += stats.ShadowMilliseconds;
            shadowDraws += stats.ShadowDraws;
            mainDraws += stats.MainDraws;
            shadowVertices += stats.ShadowVertices;
            mainVertices += stats.MainVertices;
            if (stats.StillMapDrawn)
            {
                stillMaps++;
                stillMapMs += ms;
            }

            game += timings.Game;
            scene += timings.Scene;
            ui += timings.Ui;
            present += timings.Present;
        }

        public RaceFrames Frames(string ending)
        {
            int n = Math.Max(times.Count, 1);
            return new RaceFrames(times.ToArray(), shadowDraws / n, mainDraws / n, shadowVertices / n, mainVertices / n, bytes / (double)n,
                ending, game / n, scene / n, ui / n, present / n, stillMaps, stillMapMs, cpu / n, shadowMs / n, scale / n);
        }
    }

    /// <summary>One race's frames: wall time per frame, and the renderer's counts averaged over them.</summary>
    private sealed record RaceFrames(double[] Milliseconds, double ShadowDraws, double MainDraws, double ShadowVertices, double MainVertices, double Bytes, string Ending,
        double Game, double Scene, double Ui, double Present, int StillMaps, double StillMapMilliseconds, double CpuMilliseconds, double Shadows, double Scale);

    /// <summary>
    /// Plays the race; when measuring, its frames, or with <paramref name="alternate"/> (which sets a variant
    /// on or off before each frame, on every second one) the frames without it and those with it.
    /// </summary>
    private static RaceFrames[]? Play(DesktopApp app, RaceScene race, bool shadows, bool measure, int seed, string? shot = null, Action<DesktopApp, bool>? alternate = null, int players = 0)
    {
        SharedState.ResetAll();
        race.Pick();
        app.Runtime.Random = new Random(seed);
        app.Renderer.Shadows = shadows;
        if (players > 0 && CouchCourse.TryParse(race.Couch!, out var course, out _))
        {
            app.Couch.BeginDefault(course, players, opponent: true);
        }

        if (!app.LoadFirstScene(race.Scene))
        {
            CouchDirector.Find(app.Runtime)?.End();
            return null;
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

            if (!measure)
            {
                Samples.WarmUp(WarmUpSeconds, () => app.Frame());
                return null;
            }

            var sides = alternate is null ? new[] { new Side() } : new[] { new Side(), new Side() };
            long go = app.Runtime.Time.Ticks;
            string ending = "time limit";
            // game time stands still while the window is paused (focus lost to another window): wall time ends that too
            var wall = Stopwatch.StartNew();
            using var self = Process.GetCurrentProcess();
            for (int frame = 0; (app.Runtime.Time.Ticks - go) / (double)GameTime.TicksPerSecond < RaceLimitSeconds && wall.Elapsed.TotalSeconds < 2 * RaceLimitSeconds; frame++)
            {
                var side = sides[frame % sides.Length];
                alternate?.Invoke(app, frame % 2 == 1);
                self.Refresh();
                var cpu = self.TotalProcessorTime;
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                bool shoot = shot is not null && app.Runtime.Time.Ticks - go >= GameTime.ToTicks(ShotSeconds);
                app.Frame(shoot ? shot : null);
                if (shoot)
                {
                    shot = null;
                }

                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                self.Refresh();

                // the frame that loads the next scene is not a race frame
                if (reloaded)
                {
                    ending = "reload";
                    break;
                }

                side.Add(ms, allocated, (self.TotalProcessorTime - cpu).TotalMilliseconds, app.Renderer.Stats, app.Timings, app.Renderer.Scale);
                if (RaceScenes.Decided(app.Runtime) is { } decided)
                {
                    ending = decided;
                    break;
                }
            }

            return Array.ConvertAll(sides, side => side.Frames(ending));
        }
        finally
        {
            RaceScenes.HoldDrive(app.Runtime, players, false);

            app.Runtime.SceneLoaded -= OnLoaded;
            CouchDirector.Find(app.Runtime)?.End();
        }
    }

    private static void Print(string scene, string shadows, List<RaceFrames> runs, List<RaceFrames>? single = null)
    {
        var medians = runs.Select(r => Samples.Median(r.Milliseconds)).ToArray();
        var p99s = runs.Select(r =>
        {
            var sorted = (double[])r.Milliseconds.Clone();
            Array.Sort(sorted);
            return Samples.Percentile(sorted, 0.99);
        }).ToArray();
        double max = runs.Max(r => r.Milliseconds.Max());
        double Avg(Func<RaceFrames, double> f) => runs.Average(f);
        string endings = string.Join(",", runs.Select(r => r.Ending).Distinct());
        Console.WriteLine(
            $"{scene,-12} {shadows,-7} {runs.Sum(r => r.Milliseconds.Length),7}  {Samples.Spread(medians, "F2"),-16} {Samples.Spread(p99s, "F2"),-16} {max,6:F1}  {StillMapFrames(runs),-20}  " +
            $"{Avg(r => r.ShadowDraws),6:F0} / {Avg(r => r.MainDraws),-6:F0}    {Avg(r => r.ShadowVertices),8:F0} / {Avg(r => r.MainVertices),-8:F0}    {Avg(r => r.Bytes),8:F1}  " +
            $"game/3D (shadows)/UI/present {Avg(r => r.Game):F1}/{Avg(r => r.Scene):F1} ({Avg(r => r.Shadows):F1})/{Avg(r => r.Ui):F1}/{Avg(r => r.Present):F1} ms, CPU {Avg(r => r.CpuMilliseconds):F1} ms, 3D at {100 * Avg(r => r.Scale):F0}%  ({endings}){Ratio(runs, single)}");
    }

    // a couch row's median frame over the single race's, each the median of its rounds' medians
    private static string Ratio(List<RaceFrames> runs, List<RaceFrames>? single)
    {
        if (single is null)
        {
            return "";
        }

        double mine = Samples.Median(runs.Select(r => Samples.Median(r.Milliseconds)).ToArray());
        double theirs = Samples.Median(single.Select(r => Samples.Median(r.Milliseconds)).ToArray());
        return $"  {mine / theirs:F2}x single";
    }

    // how often a race drew the still shadow map, and how long those frames took on average
    private static string StillMapFrames(List<RaceFrames> runs)
    {
        int count = runs.Sum(r => r.StillMaps);
        string each = count == 0 ? "" : $" ({runs.Sum(r => r.StillMapMilliseconds) / count:F1})";
        return $"{count / (double)runs.Count:F1}{each}";
    }

    /// <summary>What --alternate can switch every second frame.</summary>
    private sealed record Variants(string Name, Action<DesktopApp, bool> Apply)
    {
        private static readonly Variants[] all =
        [
            new("no-shadows", (app, on) => app.Renderer.Shadows = !on),
            new("3d-70", (app, on) => app.Renderer.Scale = on ? 0.7f : 1f),
            new("3d-50", (app, on) => app.Renderer.Scale = on ? 0.5f : 1f),
            new("one-tap", (app, on) => app.Renderer.SoftShadowMetres = on ? -1 : SceneRenderer.DefaultSoftShadowMetres),
            new("soft-everywhere", (app, on) => app.Renderer.SoftShadowMetres = on ? float.MaxValue : SceneRenderer.DefaultSoftShadowMetres),
        ];

        public static string Names => string.Join(", ", all.Select(v => v.Name));

        public static Variants? Find(string name) => all.FirstOrDefault(v => v.Name == name);
    }

    private sealed record RenderArgs
    {
        public RaceScene[] Scenes { get; init; } = [];
        public bool[] Sides { get; init; } = [true, false];
        public int Rounds { get; init; } = 2;
        public int Width { get; init; } = 1280;
        public int Height { get; init; } = 720;
        public int Seed { get; init; } = 1;

        /// <summary>Play with the sound device open, so the engines, tyres and wind are synthesised as in a real race.</summary>
        public bool Sound { get; init; }

        /// <summary>The texts' language for this run (the settings' own when null).</summary>
        public string? Language { get; init; }

        /// <summary>Folder for a picture of each scene and side, 4 s after "Go!" in the first round.</summary>
        public string? Shots { get; init; }

        /// <summary>The GL finishes each pass before it is timed.</summary>
        public bool Split { get; init; }

        /// <summary>The 3D resolution setting's value: a percentage (uncapped), or "auto" with the frame rate capped at <see cref="AutoCap"/>.</summary>
        public string Resolution { get; init; } = "100";

        public int AutoCap { get; init; } = 120;

        /// <summary>A variant switched on for every second frame of each race (<see cref="Variants"/>), so both sides see the same race.</summary>
        public string? Alternate { get; init; }

        /// <summary>Couch races of 1 to this many players are played too (0: none).</summary>
        public int Players { get; init; }

        public static RenderArgs? Parse(string[] args, out string error)
        {
            error = "";
            var result = new RenderArgs();
            string? scene = null;
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                int Next()
                {
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int v) || v <= 0)
                    {
                        throw new FormatException($"{a} needs a positive whole number");
                    }

                    i++;
                    return v;
                }

                try
                {
                    result = a switch
                    {
                        "--no-shadows" => result with { Sides = [false] },
                        "--shadows-only" => result with { Sides = [true] },
                        "--rounds" => result with { Rounds = Next() },
                        "--width" => result with { Width = Next() },
                        "--height" => result with { Height = Next() },
                        "--seed" => result with { Seed = Next() },
                        "--players" => result with { Players = Math.Min(Next(), CouchSetup.MaxPlayers) },
                        "--sound" => result with { Sound = true },
                        "--split" => result with { Split = true },
                        "--resolution" when i + 1 < args.Length && SettingKeys.Resolution3D.Parse(args[i + 1]) is { } res => result with { Resolution = args[++i] },
                        "--resolution" => throw new FormatException("--resolution needs auto or a percentage from 50 to 100"),
                        "--cap" => result with { AutoCap = Next() },
                        "--alternate" when i + 1 < args.Length && Variants.Find(args[i + 1]) is not null => result with { Alternate = args[++i] },
                        "--alternate" => throw new FormatException("--alternate needs one of " + Variants.Names),
                        "--language" when i + 1 < args.Length && args[i + 1] is "en" or "de" or "es" => result with { Language = args[++i] },
                        "--language" => throw new FormatException("--language needs en, de or es"),
                        "--shots" when i + 1 < args.Length => result with { Shots = args[++i] },
                        _ when a.StartsWith("--", StringComparison.Ordinal) => throw new FormatException($"unknown option {a}"),
                        _ when scene is null => result,
                        _ => throw new FormatException($"one scene at a time (got '{scene}' and '{a}')"),
                    };
                }
                catch (FormatException e)
                {
                    error = e.Message;
                    return null;
                }

                if (!a.StartsWith("--", StringComparison.Ordinal) && scene is null)
                {
                    scene = a;
                }
            }

            scene ??= "all";
            var scenes = RaceScenes.Pick(scene);
            if (scenes.Length == 0)
            {
                error = $"no race scene '{scene}'";
                return null;
            }

            return result with { Scenes = scenes };
        }
    }
}
