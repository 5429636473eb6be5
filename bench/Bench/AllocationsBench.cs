using System.Diagnostics.Tracing;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Race;

namespace TorqueDash.Bench;

/// <summary>
/// What a steady desktop frame allocates, and which types: the scene runs in a real window for a warm-up, then
/// for the given frames with the runtime's allocation samples (one every 100 KB or so, naming the type being
/// made) counted by type. A race scene has "start" pressed and "drive" held. Args: SCENE [FRAMES]. Needs a display.
/// </summary>
public sealed class AllocationsBench : IBench
{
    public string Name => "allocations";

    public string Description => "bytes per steady desktop frame of a scene (title, garage or race) and the types allocated (needs a display)";

    public int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("allocations: SCENE [FRAMES]");
            return 2;
        }

        string scene = args[0];
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 3000;
        SharedState.ResetAll();
        var race = RaceScenes.Pick(scene).FirstOrDefault();
        race?.Pick();
        var content = GameAssembly.OpenContent();
        using var app = new DesktopApp(new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, Mute = true }, content, parts => new RuntimeServices
        {
            Haptics = parts.Haptics,
            Device = parts.Device,
            DebugLog = parts.Log,
            Audio = parts.Audio,
        }, new Random(1));
        if (!app.LoadFirstScene(race?.Scene ?? scene))
        {
            return 1;
        }

        if (race is not null)
        {
            for (int i = 0; i < 30; i++)
            {
                app.Frame();
            }

            app.Runtime.Input.Press("start");
            app.Frame();
            app.Runtime.Input.Release("start");
            for (int i = 0; i < 600 && !FalseStart.goodtogo; i++)
            {
                app.Frame();
            }

            app.Runtime.Input.Press("drive");
        }

        Samples.WarmUp(3, () => app.Frame());
        using var listener = new AllocationSamples();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int shown = 0;
        for (; shown < frames && !app.ShouldClose; shown++)
        {
            app.Frame();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{scene}: {bytes / (double)Math.Max(shown, 1):F1} bytes/frame over {shown} frames after 3 s");
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value).Take(15))
        {
            Console.WriteLine($"  {count,5} samples  {type}");
        }

        app.RunQuitHooks();
        return 0;
    }

    /// <summary>The runtime's allocation ticks, counted by the type each one names.</summary>
    private sealed class AllocationSamples : EventListener
    {
        public Dictionary<string, int> Counts { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // the GC keyword at verbose level carries the allocation ticks
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.PayloadNames is { } names)
            {
                int at = names.IndexOf("TypeName");
                string type = at >= 0 ? e.Payload![at]?.ToString() ?? "?" : "?";
                lock (Counts)
                {
                    Counts[type] = Counts.GetValueOrDefault(type) + 1;
                }
            }
        }
    }
}
