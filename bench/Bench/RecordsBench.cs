using System.Diagnostics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;

namespace TorqueDash.Bench;

/// <summary>
/// What the race HUD, the run recording and the ghost cost per frame in the headless game: the same seeded race
/// of each mode is driven with the records layer on (a stored ghost replaying) and off (the HUD's Records node
/// hidden), alternately, several times; the frames from 1 s after "Go!" to the finish are timed. Prints the
/// medians, their difference and the bytes allocated per frame both ways. The drawing of the HUD's few labels
/// and panels is in `render SCENE`. `-- records [rounds]`.
/// </summary>
public sealed class RecordsBench : IBench
{
    public string Name => "records";

    public string Description => "race HUD, run recording and ghost: time and bytes per frame with and without them, mid-race (headless)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var content = GameAssembly.OpenContent();
        Console.WriteLine($"records layer on (with a ghost) and off, {rounds} alternating rounds of one seeded race per mode; frames from 1 s after Go! to the finish");
        Console.WriteLine("Seven engineers share this machine: compare the two columns of one line, not lines across runs.");
        foreach (var scene in new[] { "Forest", "Desert", "PartyModeForest", "CityFinal" })
        {
            var store = new MemorySaveStore();

            // one race first, so the timed ones replay its ghost
            var (_, _, first) = Race(content, scene, store, records: true, new List<double>());
            Console.WriteLine(Stored(first, store, rounds));
            ghosts = 0;
            var on = new List<double>();
            var off = new List<double>();
            long onBytes = 0, offBytes = 0;
            int onFrames = 0, offFrames = 0;
            for (int i = 0; i < rounds; i++)
            {
                var (b1, f1, _) = Race(content, scene, store, records: true, on);
                var (b0, f0, _) = Race(content, scene, store, records: false, off);
                onBytes += b1;
                onFrames += f1;
                offBytes += b0;
                offFrames += f0;
            }

            on.Sort();
            off.Sort();
            double mOn = on[on.Count / 2] * 1000, mOff = off[off.Count / 2] * 1000;
            Console.WriteLine($"{scene}: median {mOn:F1} us/frame on, {mOff:F1} off, difference {mOn - mOff:F1} us; allocated {onBytes / (double)onFrames:F1} bytes/frame on, {offBytes / (double)offFrames:F1} off ({onFrames} and {offFrames} frames; a ghost in {ghosts} of {rounds} races)");
        }

        Console.WriteLine(SeedSearch(content));
        return 0;
    }

    // a career's generator stands wherever the races before left it: the Desert's four draws (land, jump, two opponents)
    // from 200 such states, each searched for the seed that draws the same, as the finish frame of a win does
    private static string SeedSearch(ContentLibrary content)
    {
        var host = new HeadlessHost(content, 7);
        var times = new List<double>();
        var seeds = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            host.Runtime.Reseed(1000 + i);
            var log = DrawLog.Begin(host.Runtime);
            host.Runtime.Random.Next(0, 2);
            host.Runtime.Random.Next(0, 5);
            host.Runtime.Random.Next(0, 14);
            host.Runtime.Random.Next(0, 5);
            long t0 = Stopwatch.GetTimestamp();
            seeds.Add(log.Seed() ?? -1);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        times.Sort();
        seeds.Sort();
        return $"seed search for a Desert race's 4 draws from 200 generator states: median {times[100]:F2} ms, longest {times[^1]:F2} ms; seeds found up to {seeds[^1]} (none found: {seeds.Count(s => s < 0)})";
    }

    private static int ghosts;

    // what the first race kept as the course's ghost, and how long racing its inputs again before the start takes
    private static string Stored(HeadlessHost host, SaveStore store, int rounds)
    {
        var records = host.Find("HUD/Records")!;
        var clock = records.GetComponent<RaceClock>()!;
        if (clock.Course is not { } course || !store.Table(RecordKeeper.GhostTable).TryGetBlob(course.Key, out var bytes))
        {
            return $"  no ghost kept ({clock.Outcome})";
        }

        double minutes = clock.FinishTicks / 600.0 / 60.0;
        int poses = records.GetComponent<GhostRecorder>()!.Track!.ToBytes().Length;
        var line = $"  {course.Key}: kept {bytes.Length} B for {minutes * 60:F1} s = {bytes.Length / minutes:F0} B/min (as poses {poses / minutes:F0} B/min)";
        if (!StoredGhost.TryRead(bytes, out _, out var run, out _) || run is null)
        {
            return line + ", kept as poses";
        }

        var inputs = records.GetComponent<RunRecorder>()!;
        var raced = RacedCourse.Of(course.Key)!;
        double seed = Median(rounds, () => inputs.ToCareerRun(raced, run.Vehicle, run.Upgrade));
        double again = Median(rounds, () => GhostSimulation.Track(host.Runtime, run));
        return line + $", {run.Events.Count} inputs, seed {run.Course.Seed} found in {seed:F2} ms at the finish; raced again before the start in {again:F0} ms (medians of {rounds})";
    }

    private static double Median(int rounds, Action work)
    {
        var times = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            work();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }

    private static (long Bytes, int Frames, HeadlessHost Host) Race(ContentLibrary content, string scene, SaveStore store, bool records, List<double> times)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(content, 3, saveStore: store);
        host.Load(scene);
        host.Step();
        host.Find("HUD/Records")!.SetActive(records);
        host.StepSeconds(1);
        host.Tap("start");
        host.StepSeconds(2.3);
        host.Press("drive");
        host.StepSeconds(1);
        var win = host.Find("HUD/WinText")!;
        var lose = host.Find("HUD/LoseText")!;
        long bytes = 0;
        int frames = 0;
        for (int i = 0; i < 60 * 60 && host.Runtime.ActiveSceneName == scene; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long got = GC.GetAllocatedBytesForCurrentThread() - before;

            // the finish frame stores the record and the run: a moment, not the steady race
            if (win.ActiveSelf || lose.ActiveSelf)
            {
                break;
            }

            times.Add(ms);
            bytes += got;
            frames++;
        }

        ghosts += records && host.Find("HUD/Records")!.GetComponent<GhostCar>()!.Ghost is not null ? 1 : 0;
        return (bytes, frames, host);
    }
}
