using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;

namespace TorqueDash.Desktop.Tests.Replays;

/// <summary>
/// A run recorded in the headless host, replayed in a real window at 30, 60 and 144 pictures a second, crosses the
/// line on the same physics step: the window runs the game in frames of 1/60 s whatever its own rate.
/// </summary>
[Trait("Category", "Slow")]
public sealed class WindowReplayTests
{
    private static readonly ContentLibrary content = Game.GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    /// <summary>A Forest and a Party course (zombies and dummies struck), lifting before the jumps and steering a little; the headless table covers every scene and vehicle.</summary>
    public static TheoryData<string, int> Runs => new()
    {
        { "Forest/race1", 0 },
        { "PartyModeForest/race2", 2 },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_run_from_the_runner_finishes_on_the_same_step_at_30_60_and_144_fps(string name, int vehicle)
    {
        Assert.True(TrialCourse.TryParse(name, out var course, out _));
        var run = Record(course!, vehicle);
        Assert.True(run.FinishStep > 0, $"the scripted run of {name} does not finish");

        var steps = new List<int>();
        foreach (var fps in new[] { 30, 60, 144 })
        {
            steps.Add(ReplayInWindow(run, fps));
        }

        Assert.Equal([run.FinishStep, run.FinishStep, run.FinishStep], steps);
    }

    private static InputRun Record(TrialCourse course, int vehicle)
    {
        SharedState.ResetAll();
        SwitchVehicle.carNum = vehicle;
        var host = new HeadlessHost(content, 7);
        var session = TrialSession.ForPlayer(host.Runtime, course);
        host.Load(course.Scene);
        host.Step(30);
        host.Tap("start");
        host.Step(170);
        var trial = host.Runtime.All<TimeTrial>().First(c => c.IsLive);
        var player = host.Runtime.FindActiveWithTag("Player")!;
        var body = player.GetComponent<Engine.Physics.RigidBody>()!;
        var lips = trial.clock.Course!.Course.Node.Children
            .Where(c => c.GetComponent<Game.World.RoadPiece>() is { kind: Game.World.RoadPieceKind.Ramp })
            .Select(c => c.LocalPosition.Z + c.GetComponent<Game.World.RoadPiece>()!.length).ToList();
        for (int t = 0; t < 3000 && trial.Run is null && player.ActiveSelf; t++)
        {
            // careful: let go before a lip when fast
            float along = trial.clock.Course.Along(player.Position);
            bool nearLip = lips.Any(lip => lip - along is > -5 and < 35);
            host.Hold("drive", !(nearLip && body.Velocity.Length() > 11f));
            host.Input.SetAxis("Horizontal", t % 300 < 20 ? 0.25f : 0f);
            host.Step();
        }

        return trial.Run ?? trial.recorder.ToRun(session.Course, session.Vehicle, session.Upgrade)!;
    }

    // a window of its own, shown at the given rate: every picture is 1/fps of game time
    private static int ReplayInWindow(InputRun run, int fps)
    {
        int step = -2;
        var thread = new Thread(() =>
        {
            SharedState.ResetAll();
            using var app = new DesktopApp(new DesktopOptions { Width = 320, Height = 180, Mute = true, TargetFps = 0, Shadows = false, FixedFrameSeconds = 1.0 / fps }, content,
                parts => new RuntimeServices { Haptics = parts.Haptics, Device = parts.Device, DebugLog = parts.Log, Audio = parts.Audio });
            Assert.True(app.LoadFirstScene("menu"));
            app.Frame();
            TrialSession.Replaying(app.Runtime, run);
            Assert.True(app.Runtime.LoadSceneNow(run.Course.Scene));
            int pictures = (run.FinishStep / 2 + 60) * fps / 60;
            TimeTrial? trial = null;
            for (int i = 0; i < pictures && trial?.recorder.Watch?.CrossedStep is null or < 0; i++)
            {
                app.Frame();
                trial ??= app.Runtime.All<TimeTrial>().FirstOrDefault(c => c.IsLive);
            }

            step = trial?.recorder.Watch?.CrossedStep ?? -1;
        });
        thread.Start();
        thread.Join();
        return step;
    }
}
