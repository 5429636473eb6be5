using System.Diagnostics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Ads;
using TorqueDash.Game.HouseAds;

namespace TorqueDash.Bench;

/// <summary>
/// The garage scene idle and the house ad cards in a race: time and bytes allocated per frame. The ad root
/// survives into every race, so its frame hook has to cost nothing while no card is up, and nothing per
/// frame while the rewarded countdown runs.
/// </summary>
public sealed class MenusBench : IBench
{
    public string Name => "menus";

    public string Description => "garage scene idle; house ad root in the Forest idle, with the banner, during a rewarded countdown: us and bytes per frame";

    public int Run(string[] args)
    {
        Frames("garage (menu scene), idle", "menu", _ => { });
        Frames("Forest with the house ad root, no card", "Forest", _ => { });
        Frames("Forest with the house ad banner up", "Forest", ads => ads.ShowBanner(AdSettings.GameId));
        Frames("Forest during a rewarded countdown", "Forest", ads => ads.Show(HouseAdService.RewardedPlacement));
        return 0;
    }

    private static void Frames(string title, string scene, Action<HouseAdService> show)
    {
        const int warmup = 120;
        const int frames = 240;
        SharedState.ResetAll();
        var ads = new HouseAdService(rewardSeconds: 60);
        var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
        ads.Attach(runtime);
        runtime.LoadSceneNow(scene);
        ads.Initialize(AdSettings.GameId, testMode: true);
        for (int i = 0; i < warmup; i++)
        {
            runtime.RunFrame(10);
        }

        show(ads);
        runtime.RunFrame(10);

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.RunFrame(10);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"{title}, {frames} frames");
        Console.WriteLine($"  median {times[frames / 2] * 1000:F1} us/frame, allocated {bytes / (double)frames:F1} bytes/frame");
    }
}
