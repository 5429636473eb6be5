/*
 * Replays a scripted drive through the race scenes once per viewer camera and samples the picture
 * as it goes. Watches pairs scenes with cameras, and the test builds an input run, hands it to a
 * replaying session, picks the camera and only then loads the scene. After a lead-in it checks one
 * frame in every 60 steps. Bad samples are gathered as text and asserted together at the end, so
 * one run shows where along the course the view fails.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Tests.Driving;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Replays;

/// <summary>The viewer's own cameras, watching a run down each race scene: never in the scenery, never looking through it.</summary>
public sealed class ViewerCameraTests
{
    private static readonly ContentLibrary content = GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    public static TheoryData<string, int, ViewerCamera> Watches()
    {
        var data = new TheoryData<string, int, ViewerCamera>();
        foreach (var (scene, race) in new[] { ("Forest", 3), ("CityFinal", 1), ("Desert", 2), ("PartyModeForest", 5), ("race1backup", 1) })
        {
            data.Add(scene, race, ViewerCamera.Orbit);
            data.Add(scene, race, ViewerCamera.Trackside);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Watches))]
    public void The_viewer_camera_stays_out_of_the_scenery_and_keeps_the_vehicle_in_sight(string scene, int race, ViewerCamera camera)
    {
        SharedState.ResetAll();
        // drive held in long stretches with short lifts, as a player goes round
        var events = new List<RunEvent> { new(60, RunInput.Start) };
        // Six stretches begin, at steps 400, 1000 and so on to 3400, each held for 540 steps and
        // followed by 60 without drive. The first runs from 400 to 940.
        for (int step = 400; step < 3600; step += 600)
        {
            events.Add(new RunEvent(step, RunInput.DriveDown));
            events.Add(new RunEvent(step + 540, RunInput.DriveUp));
        }

        var run = new InputRun(new TrialCourse(scene, race, TrialCourse.DefaultSeed), 0, 0, BuildIdentity.Of(content), events, finishStep: -1);
        var host = new HeadlessHost(content, 1);
        var session = TrialSession.Replaying(host.Runtime, run);
        session.Viewer.Camera = camera;
        host.Load(scene);
        host.Step(420);

        var failures = new List<string>();
        // With the 420 steps above, the 50 samples reach host step 3420, just inside the last
        // stretch.
        for (int sample = 0; sample < 50; sample++)
        {
            host.Step(60);
            var view = host.Runtime.ActiveCamera!;
            var player = host.Runtime.FindActiveWithTag("Player");
            if (player is null)
            {
                continue; // over the line: the course's end switches the vehicle off
            }

            // If another camera is drawing, the sight check would judge the wrong eye, so this is
            // recorded as a failure of its own.
            if (view.Node.Name != "ViewerCamera")
            {
                failures.Add($"step {session.Replay!.Step}: {view.Node.Name} draws instead of the viewer's {camera} camera");
                continue;
            }

            try
            {
                CameraViewTests.AssertSees(host, view, player, $"step {session.Replay!.Step}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                // The assertion is caught and kept with both positions, so later samples still
                // run.
                failures.Add(e.Message + $" (eye {view.Node.Position}, vehicle {player.Position})");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
