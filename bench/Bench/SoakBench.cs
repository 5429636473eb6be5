using System.Globalization;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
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
        int warmup = Math.Min(100, reloads / 5);
        int every = Math.Max(1, (reloads - warmup) / 20);
        Console.WriteLine($"{reloads} reloads per scene, the first {warmup} as warm-up; live = managed heap after a full collection,");
        Console.WriteLine($"sampled every {every} reloads after warm-up; growth = least-squares slope of those samples");
        Console.WriteLine($"{"scene",-16} {"live first",12} {"live last",12} {"min",12} {"max",12} {"growth B/reload",16}");
        var content = GameAssembly.OpenContent();
        foreach (var scene in scenes)
        {
            SharedState.ResetAll();
            var host = new HeadlessHost(content, seed: 7);
            host.Load(scene);
            var samples = new List<(double Reload, double Bytes)>();
            for (int i = 0; i < reloads; i++)
            {
                PlayBriefly(host);
                host.Runtime.LoadScene(host.Runtime.ActiveSceneIndex);
                host.Step();
                ClearRecorders(host);
                if (i + 1 >= warmup && (i + 1 - warmup) % every == 0)
                {
                    samples.Add((i + 1, LiveBytes()));
                }
            }

            Console.WriteLine(
                $"{scene,-16} {samples[0].Bytes,12:N0} {samples[^1].Bytes,12:N0} {samples.Min(s => s.Bytes),12:N0} {samples.Max(s => s.Bytes),12:N0} {Slope(samples),16:F1}");
        }

        return 0;
    }

    private static double Slope(List<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X);
        double my = points.Average(p => p.Y);
        double sxy = points.Sum(p => (p.X - mx) * (p.Y - my));
        double sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        return sxx == 0 ? 0 : sxy / sxx;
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
