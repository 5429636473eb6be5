using System.Globalization;
using TorqueDash.Engine;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Reloads each race scene many times in one process, as the race's own reload does after a win, a
/// loss, a crash or "restart", and prints the live managed bytes per reload after a warm-up. Each
/// reload comes mid-race: the start is pressed and the player drives for a second first. A scene load
/// that lets go of the scene it replaces leaves the figure near 0.
/// </summary>
public sealed class SoakBench : IBench
{
    private static readonly string[] raceScenes = ["Forest", "CityFinal", "Desert", "PartyModeForest"];

    public string Name => "soak";

    public string Description => "reloads each race scene 1000 times (or: soak N [SCENE...]) and prints live managed bytes per reload after warm-up";

    public int Run(string[] args)
    {
        int reloads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var scenes = args.Length > 1 ? args[1..] : raceScenes;
        int warmup = Math.Min(50, reloads / 5);
        Console.WriteLine($"{reloads} reloads per scene, the first {warmup} as warm-up; live = managed heap after a full collection");
        Console.WriteLine($"{"scene",-16} {"live after warm-up",18} {"live at the end",16} {"bytes per reload",17}");
        var content = GameAssembly.OpenContent();
        foreach (var scene in scenes)
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content, seed: 7);
            host.Load(scene);
            long start = 0;
            for (int i = 0; i < reloads; i++)
            {
                if (i == warmup)
                {
                    start = LiveBytes();
                }

                PlayBriefly(host);
                host.Runtime.LoadScene(host.Runtime.ActiveSceneIndex);
                host.Step();
                ClearRecorders(host);
            }

            long end = LiveBytes();
            double perReload = (end - start) / (double)(reloads - warmup);
            Console.WriteLine($"{scene,-16} {start,18:N0} {end,16:N0} {perReload,17:F1}");
        }

        return 0;
    }

    private static void PlayBriefly(HeadlessHost host)
    {
        host.StepSeconds(0.2);
        host.Tap("start");
        host.Press("drive");
        host.StepSeconds(1);
        host.Release("drive");
    }

    // the headless host's recorders keep every call for tests; they are not the game's, so they do not count
    internal static void ClearRecorders(HeadlessHost host)
    {
        host.Audio.Played.Clear();
        host.Log.Lines.Clear();
        host.Haptics.Vibrations.Clear();
        host.Ads.Calls.Clear();
        host.SceneLoads.Clear();
    }

    internal static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
