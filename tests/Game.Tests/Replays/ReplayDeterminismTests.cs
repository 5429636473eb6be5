using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Replays;

/// <summary>A run recorded as inputs, shared as a code and replayed, ends on the same physics step with the vehicle bit for bit where it was.</summary>
[Trait("Category", "Slow")]
[Trait("Category", "Slow")]
public sealed class ReplayDeterminismTests
{
    private static readonly ContentLibrary content = GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    public enum Driving
    {
        Held,
        Lifted,
        Steered,
    }

    /// <summary>Every race scene (two Party courses, whose zombies and dummies are struck), every vehicle, each way of driving.</summary>
    public static TheoryData<string, int, Driving> Runs()
    {
        string[] courses = ["Forest/race3", "Forest/race11", "Desert/race4@5", "PartyModeForest/race2", "PartyModeForest/race9", "CityFinal/city", "race1backup/quarry"];
        var runs = new TheoryData<string, int, Driving>();
        for (int c = 0; c < courses.Length; c++)
        {
            for (int vehicle = 0; vehicle < 5; vehicle++)
            {
                runs.Add(courses[c], vehicle, (Driving)((c + vehicle) % 3));
            }
        }

        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replayed_code_ends_where_the_run_ended(string name, int vehicle, Driving driving)
    {
        Assert.True(TrialCourse.TryParse(name, out var course, out _));
        var (recorded, code, frames) = Record(course!, vehicle, driving);
        Assert.True(ShareCode.TryDecode(code, out var run, out var problem), problem);

        var replayed = Replay(run!, frames);

        Assert.Equal(recorded, replayed);
    }

    /// <summary>What a run ends on: the finish step (-1 for none) and the player's pose, bit for bit, after the last frame.</summary>
    internal readonly record struct Ending(int FinishStep, string Pose);

    // one attempt: the run ends at the last frame before a crash or false start reloads the scene
    private static (Ending, string, int) Record(TrialCourse course, int vehicle, Driving driving)
    {
        SharedState.ResetAll();
        SwitchVehicle.carNum = vehicle;
        var host = new HeadlessHost(content, 99);
        TrialSession.ForPlayer(host.Runtime, course);
        host.Load(course.Scene);
        int loads = host.SceneLoads.Count;
        int frame = 1;
        for (; frame <= Frames && !Reloading(host); frame++)
        {
            if (frame == 30)
            {
                host.Tap("start");
                continue;
            }

            if (frame > 200)
            {
                int t = frame - 200;
                host.Hold("drive", driving == Driving.Held || t % 100 < 70);
                if (driving == Driving.Steered)
                {
                    host.Input.SetAxis("Horizontal", t % 240 < 30 ? 0.4f : t % 240 < 50 ? -0.3f : 0f);
                }
            }

            host.Step();
        }

        Assert.Equal(loads, host.SceneLoads.Count);
        var trial = Live<TimeTrial>(host);
        var session = TrialSession.Of(host.Runtime)!;
        var run = trial.recorder.ToRun(session.Course, session.Vehicle, session.Upgrade)!;
        return (EndingOf(host, trial), ShareCode.Encode(run), frame - 1);
    }

    private static Ending Replay(InputRun run, int frames)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(content, 4321);
        TrialSession.Replaying(host.Runtime, run);
        host.Load(run.Course.Scene);
        host.Step(frames);
        return EndingOf(host, Live<TimeTrial>(host));
    }

    // a crash or false start fades out (the HUD's Anim panel) before it reloads the scene
    private static bool Reloading(HeadlessHost host) => host.Find("HUD/Anim")?.ActiveSelf == true;

    private const int Frames = 2400;

    private static Ending EndingOf(HeadlessHost host, TimeTrial trial)
    {
        var player = host.Runtime.FindActiveWithTag("Player") ?? host.Find("Players")!.Children.First(c => c.Tag == "Player");
        var p = player.Position;
        var q = player.Rotation;
        var pose = string.Join(" ", new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(v => BitConverter.SingleToInt32Bits(v).ToString("x8")));
        return new Ending(trial.recorder.Watch?.CrossedStep ?? -1, pose);
    }

    private static T Live<T>(HeadlessHost host) where T : Engine.Scenes.Component => host.Runtime.All<T>().First(c => c.IsLive);
}
