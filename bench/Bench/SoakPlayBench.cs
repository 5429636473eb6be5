using System.Diagnostics;
using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game;

namespace TorqueDash.Bench;

/// <summary>
/// Long play on the headless host: random input (start, drive held and let go, steering, camera views,
/// restart, now and then the menu and back) for 30 minutes of game time per race scene. Prints game
/// seconds per wall second and the working set at 5 and 30 minutes. The peak is the process's, and the
/// scenes run one after another: give one scene (soak-play 1800 Forest) for a peak of its own.
/// </summary>
public sealed class SoakPlayBench : IBench
{
    private static readonly string[] raceScenes = ["Forest", "CityFinal", "Desert", "PartyModeForest"];
    private static readonly string[] views = ["switchcam", "switchcam2"];

    public string Name => "soak-play";

    public string Description => "random input for 30 min of game time per race scene (or: soak-play SECONDS [SCENE...]): game s per wall s, working set at 5 and 30 min";

    public int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 1800;
        var scenes = args.Length > 1 ? args[1..] : raceScenes;
        double[] marks = [Math.Min(300, seconds), seconds];
        Console.WriteLine($"{seconds:F0} s of game time per scene, random input; WS = working set, peak = the process's so far, live = managed heap (not collected first)");
        Console.WriteLine($"{"scene",-16} {"at",6} {"game s/wall s",14} {"WS MB",7} {"peak MB",8} {"live MB",8} {"reloads",8}");
        var content = GameAssembly.OpenContent();
        foreach (var scene in scenes)
        {
            Play(content, scene, marks);
        }

        return 0;
    }

    private static void Play(ContentLibrary content, string scene, double[] marks)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed: 11);
        var random = new Random(23);
        int loads = 0;
        host.Runtime.SceneLoaded += _ => loads++;
        host.Load(scene);
        double awayUntil = -1;
        bool driving = false;
        var wall = Stopwatch.StartNew();
        int mark = 0;
        long frame = 0;
        while (mark < marks.Length)
        {
            Input(host, random, ref driving);
            if (host.Runtime.ActiveSceneName != scene)
            {
                // left for the garage: back to the race a second later, as a player picking it again
                if (awayUntil < 0)
                {
                    awayUntil = host.Seconds + 1;
                }
                else if (host.Seconds >= awayUntil)
                {
                    host.Runtime.LoadScene(scene);
                    awayUntil = -1;
                }
            }

            host.Step();
            if (++frame % 600 == 0)
            {
                SoakBench.ClearRecorders(host);
            }

            if (host.Seconds >= marks[mark])
            {
                using var process = Process.GetCurrentProcess();
                Console.WriteLine(
                    $"{scene,-16} {marks[mark] / 60,4:F0} m {host.Seconds / wall.Elapsed.TotalSeconds,14:F1} " +
                    $"{process.WorkingSet64 / 1048576.0,7:F1} {process.PeakWorkingSet64 / 1048576.0,8:F1} {GC.GetTotalMemory(false) / 1048576.0,8:F1} {loads,8}");
                mark++;
            }
        }
    }

    private static void Input(HeadlessHost host, Random random, ref bool driving)
    {
        double roll = random.NextDouble();
        if (roll < 0.02)
        {
            host.Tap("start");
        }
        else if (roll < 0.05)
        {
            driving = !driving;
            if (driving)
            {
                host.Press("drive");
            }
            else
            {
                host.Release("drive");
            }
        }
        else if (roll < 0.07)
        {
            host.Input.SetAxis("Horizontal", (float)(random.NextDouble() * 2 - 1));
        }
        else if (roll < 0.072)
        {
            host.Tap(views[random.Next(views.Length)]);
        }
        else if (roll < 0.0725)
        {
            host.Tap("restart");
        }
        else if (roll < 0.07265)
        {
            host.Tap("menu");
        }
    }
}
