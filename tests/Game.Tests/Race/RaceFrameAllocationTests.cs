using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tests.Race;

/// <summary>
/// The game's frames in a race allocate nothing once the race has been run once: drive held from "Go!" until the
/// race is decided, on every race scene. The physics library's own step is left out (its island sets and contact
/// lists grow now and then when bodies meet in new ways); the frame that decides the race stores the record and is
/// left out too. The desktop's own frame (drawing, the UI) is measured by the allocations bench.
/// </summary>
public class RaceFrameAllocationTests
{
    private const int MaxFrames = 60 * 40;

    public static TheoryData<string, int> Races => new()
    {
        // scene, the race counter that picks its course
        { "Forest", 1 },
        { "Forest", 11 },
        { "CityFinal", 1 },
        { "Desert", 1 },
        { "PartyModeForest", 1 },
        { "race1backup", 1 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_race_frame_allocates_nothing_the_second_time_round(string scene, int counter)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent(), 1);
        Race(host, scene, counter, measure: false);

        // the host's recorders keep every sound and log line; their growth is the test's, not the game's
        Reserve(host.Audio.Played);
        Reserve(host.Haptics.Vibrations);
        Reserve(host.Log.Lines);
        var allocating = Race(host, scene, counter, measure: true);
        Assert.True(allocating.Count == 0, $"{scene} race {counter}: {allocating.Count} frames allocated, the first at " +
            string.Join(", ", allocating.Take(5).Select(f => $"{f.Seconds:F2} s ({f.Bytes} B)")));
    }

    /// <summary>One race from the load to its decision; when measured, the frames after "Go!" that allocated.</summary>
    private static List<(double Seconds, long Bytes)> Race(HeadlessHost host, string scene, int counter, bool measure)
    {
        SharedState.ResetAll();
        Finish.count = Finish.cityCount = Finish.desertCount = Finish.brawlCount = counter;
        host.Load(scene);
        host.StepSeconds(0.5);
        host.Tap("start");
        for (int i = 0; i < 600 && !FalseStart.goodtogo; i++)
        {
            host.Step();
        }

        host.Press("drive");
        var allocating = new List<(double, long)>();
        double go = host.Runtime.Time.Seconds;
        var physics = host.Runtime.Physics;
        for (int frame = 0; frame < MaxFrames; frame++)
        {
            long jitter = physics.JitterBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.JitterBytes - jitter);
            if (Decided(host.Runtime))
            {
                break;
            }

            if (measure && bytes > 0)
            {
                allocating.Add((host.Runtime.Time.Seconds - go, bytes));
            }
        }

        host.Release("drive");
        return allocating;
    }

    private static void Reserve<T>(List<T> list)
    {
        list.Capacity = Math.Max(list.Capacity, list.Count * 4 + 256);
        list.Clear();
    }

    private static bool Decided(GameRuntime runtime)
    {
        var clocks = runtime.All<RaceClock>();
        for (int i = 0; i < clocks.Count; i++)
        {
            if (clocks[i].IsLive && clocks[i].Outcome != RaceOutcome.Open)
            {
                return true;
            }
        }

        return Finish.win || Explosion.go;
    }
}
