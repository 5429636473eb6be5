using System.Diagnostics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;
using TorqueDash.Game.World;

namespace TorqueDash.Bench;

/// <summary>
/// What runs kept as inputs cost: for a careful run of one course per race scene, the share code's length, the
/// bytes stored and their rate per minute, how long the ghost's unseen re-race takes before the start, how long the
/// viewer's jumps back take, and the time and bytes per frame of a replayed race with the ghost and without it
/// (alternating, frames from 1 s after "Go!" to the finish, headless). `-- replays [rounds]`.
/// </summary>
public sealed class ReplaysBench : IBench
{
    private static readonly string[] courses = ["Forest/race3", "Desert/race2", "PartyModeForest/race2", "CityFinal/city", "race1backup/quarry"];

    public string Name => "replays";

    public string Description => "input runs: code length, bytes a minute, ghost re-race, viewer jumps, per-frame cost with a ghost (headless)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var content = GameAssembly.OpenContent();
        Console.WriteLine($"careful runs, {rounds} rounds; the machine is shared: compare the columns of one line");
        foreach (var name in courses)
        {
            TrialCourse.TryParse(name, out var course, out _);
            var run = Record(content, course!);
            if (run is null)
            {
                Console.WriteLine($"{name}: the careful run does not finish");
                continue;
            }

            double minutes = run.FinishStep / (120.0 * 60);
            int bytes = run.ToBytes().Length;
            var resim = Median(rounds, () => Time(() => GhostSimulation.Track(Host(content).Runtime, run)));
            var seek = Median(rounds, () => SeekBack(content, run));
            var minute = Median(rounds, () => SeekMinute(content, run));
            var (with, without, bytesWith, bytesWithout) = Frames(content, run, rounds);
            var (_, careerBytes, careerFrames) = Career(content, run);
            Console.WriteLine($"{name}: finish step {run.FinishStep} ({run.FinishStep / 120.0:F2} s), {run.Events.Count} inputs, code {ShareCode.Encode(run).Length} symbols, " +
                $"stored {bytes} B = {bytes / Math.Max(minutes, 1e-9):F0} B/min; ghost re-race {resim:F0} ms; jump back from the end to the middle {seek:F0} ms, to 60 s from the start {minute:F0} ms; " +
                $"frame {with:F1} us with the ghost, {without:F1} without; {bytesWith:F1} / {bytesWithout:F1} B/frame (the same inputs in a career race: {careerBytes / (double)Math.Max(1, careerFrames):F1})");
        }

        return 0;
    }

    private static HeadlessHost Host(ContentLibrary content)
    {
        SharedState.ResetAll();
        return new HeadlessHost(content, 1, saveStore: new MemorySaveStore());
    }

    // lets go within 35 m of a lip when faster than 11 m/s, holds "drive" otherwise
    private static InputRun? Record(ContentLibrary content, TrialCourse course)
    {
        var host = Host(content);
        TrialSession.ForPlayer(host.Runtime, course);
        host.Load(course.Scene);
        host.Step(30);
        host.Tap("start");
        host.Step(170);
        var trial = host.Runtime.All<TimeTrial>().First(c => c.IsLive);
        var player = host.Runtime.FindActiveWithTag("Player")!;
        var body = player.GetComponent<RigidBody>()!;
        var lips = trial.clock.Course!.Course.Node.Children
            .Where(c => c.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp })
            .Select(c => c.LocalPosition.Z + c.GetComponent<RoadPiece>()!.length).ToList();
        bool held = false;
        int since = 0;
        for (int t = 0; t < 6000 && trial.Run is null && player.ActiveSelf; t++)
        {
            // a player's thumb: it follows what it wants after 0.15 s
            float along = trial.clock.Course.Along(player.Position);
            bool want = !(lips.Any(lip => lip - along is > -5 and < 40) && body.Velocity.Length() > 10f);
            since = want == held ? 0 : since + 1;
            if (since >= 9)
            {
                held = want;
                since = 0;
                host.Hold("drive", held);
            }

            host.Step();
        }

        return trial.Run;
    }

    private static double SeekBack(ContentLibrary content, InputRun run)
    {
        var host = Host(content);
        var session = TrialSession.Replaying(host.Runtime, run);
        host.Load(run.Course.Scene);
        session.Viewer.SeekStep = run.FinishStep;
        session.SeekNow();
        session.Viewer.SeekStep = run.FinishStep / 2;
        return Time(() => session.SeekNow());
    }

    // the longest jump in a minute's run: a reload and 60 s raced unseen (the run ends earlier; the race goes on)
    private static double SeekMinute(ContentLibrary content, InputRun run)
    {
        var host = Host(content);
        var session = TrialSession.Replaying(host.Runtime, run);
        host.Load(run.Course.Scene);
        host.Step();
        session.Viewer.SeekStep = 7200;
        return Time(() => session.SeekNow());
    }

    private static (double With, double Without, double BytesWith, double BytesWithout) Frames(ContentLibrary content, InputRun run, int rounds)
    {
        var with = new List<double>();
        var without = new List<double>();
        long bytesWith = 0, bytesWithout = 0;
        int framesWith = 0, framesWithout = 0;
        for (int i = 0; i < rounds; i++)
        {
            var (t1, b1, f1) = Race(content, run, ghost: true);
            var (t0, b0, f0) = Race(content, run, ghost: false);
            with.AddRange(t1);
            without.AddRange(t0);
            (bytesWith, framesWith, bytesWithout, framesWithout) = (bytesWith + b1, framesWith + f1, bytesWithout + b0, framesWithout + f0);
        }

        with.Sort();
        without.Sort();
        return (with[with.Count / 2] * 1000, without[without.Count / 2] * 1000, bytesWith / (double)framesWith, bytesWithout / (double)framesWithout);
    }

    // the run replayed, its own best as the ghost or none; milliseconds per frame mid-race and the bytes those frames made
    private static (List<double> Times, long Bytes, int Frames) Race(ContentLibrary content, InputRun run, bool ghost)
    {
        var host = Host(content);
        var session = TrialSession.Replaying(host.Runtime, run);
        session.Ghost = ghost ? run : null;
        if (ghost)
        {
            host.Services.SaveStore.Table(RecordKeeper.GhostTable).SetBlob(TimeTrial.RunPrefix + run.Course, run.ToBytes());
        }

        return RunThrough(host, run);
    }

    // loads the run's course and steps past its finish: the milliseconds of each frame from 10 s after "Go!" to the
    // end of the race, and the bytes those frames made outside the physics library (the finish frame left out)
    private static (List<double> Times, long Bytes, int Frames) RunThrough(HeadlessHost host, InputRun run)
    {
        host.Load(run.Course.Scene);
        var times = new List<double>();
        long bytes = 0;
        RaceClock? clock = null;
        for (int f = 0; f < run.FinishStep / 2 + 60; f++)
        {
            bool timed = clock is { GoTick: >= 0, Outcome: RaceOutcome.Open } && clock.ElapsedTicks > 600;
            long jitter = host.Runtime.Physics.JitterBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            if (timed)
            {
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

                // the finish frame stores the record and the run; the physics library's pools are its own
                if (clock!.Outcome == RaceOutcome.Open)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before - (host.Runtime.Physics.JitterBytes - jitter);
                }
            }

            clock ??= host.Runtime.All<RaceClock>().FirstOrDefault(c => c.IsLive);
        }

        return (times, bytes, times.Count);
    }

    // the run's inputs pressed into a career race of its course (opponent and all), with no session
    private static (List<double> Times, long Bytes, int Frames) Career(ContentLibrary content, InputRun run)
    {
        var host = Host(content);
        RaceModes.SetCounter(run.Course.Scene, run.Course.Race);
        var player = new RunPlayer(host.Runtime, run);
        host.Runtime.SceneLoaded += _ => player.SceneLoaded();
        host.Runtime.FrameStarting += player.FrameStarting;
        return RunThrough(host, run);
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(int rounds, Func<double> measure)
    {
        measure();
        var list = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            list.Add(measure());
        }

        list.Sort();
        return list[list.Count / 2];
    }
}
