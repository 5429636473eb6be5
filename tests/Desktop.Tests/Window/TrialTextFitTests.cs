using System.Numerics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using static TorqueDash.Desktop.Tests.Support.RuntimeSteps;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.Race;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>
/// The time trial's screens (its panel in the garage, the race, its results), a watched run (the viewer, photo mode)
/// and the pause menu over each, in every language, at the common window sizes with the UI as authored and at its
/// largest: no text is cut, squeezed, or lies on another.
/// </summary>
[Collection(WindowCollection.Name)]
public class TrialTextFitTests(WindowThread window)
{
    [WindowTheory]
    [InlineData("panel", false)]
    [InlineData("race", true)]
    [InlineData("results", true)]
    [InlineData("viewer", true)]
    [InlineData("photo", true)]
    public void Every_trial_and_replay_text_fits(string screen, bool paused)
    {
        var misfits = window.Run(() =>
        {
            SharedState.ResetAll();
            Finish.count = 4;
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
            var settings = new GameSettings();
            var menus = new WindowMenus(runtime, settings, new InputMapper(runtime, settings), window.App.Ui.Layout.Strings!);
            var found = new List<string>();
            Open(runtime, screen);
            if (screen != "photo")
            {
                found.AddRange(TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout));
            }
            if (paused)
            {
                menus.Pause();
                Assert.True(menus.Paused);
                if (screen == "photo")
                {
                    // the picture alone, but a menu opened over it is seen
                    Assert.False(PhotoModeView.HidesUi(runtime, menus.Overlay.IsOpen));
                }

                found.AddRange(TextFitWalk.MisfitsOnScreenInEveryLanguage(runtime, window.App.Ui.Layout).Select(m => "paused: " + m));
            }

            return found;
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    private static void Open(GameRuntime runtime, string screen)
    {
        var course = new TrialCourse("Forest", 2, 1);
        switch (screen)
        {
            case "panel":
                Assert.True(runtime.LoadSceneNow("menu"));
                Frames(runtime, 20);
                Tap(runtime, "menu");
                Frames(runtime, 20);
                Tap(runtime, "trialOpen");
                Frames(runtime, 5);
                Assert.True(runtime.Roots.First(r => r.Name == "UI").Find("Trial")!.ActiveInHierarchy);
                return;
            case "viewer" or "photo":
                // a run that starts and drives in bursts, watched from the middle
                var events = new List<RunEvent> { new(60, RunInput.Start) };
                for (int step = 420; step < 2400; step += 300)
                {
                    events.Add(new RunEvent(step, RunInput.DriveDown));
                    events.Add(new RunEvent(step + 240, RunInput.DriveUp));
                }

                var session = TrialSession.Replaying(runtime, new InputRun(course, 0, 0, BuildIdentity.Of(runtime.Content), events, finishStep: -1));
                Assert.True(runtime.LoadSceneNow(course.Scene));
                Frames(runtime, 600);
                Assert.True(runtime.Roots.First(r => r.Name == "HUD").Find("Records/Viewer")!.ActiveInHierarchy);
                session.Viewer.PhotoMode = screen == "photo";
                if (session.Viewer.PhotoMode)
                {
                    Assert.True(PhotoModeView.HidesUi(runtime, menuOpen: false));
                }

                return;
        }

        TrialSession.ForPlayer(runtime, course);
        Assert.True(runtime.LoadSceneNow(course.Scene));
        Frames(runtime, 30);
        Tap(runtime, "start");
        Frames(runtime, 170);
        runtime.Input.Press("drive");
        Frames(runtime, 30);
        if (screen == "results")
        {
            // set down just short of the line: a time, a medal or none, and the run's code
            var finish = runtime.Roots.First(r => r.Name == "FinishLine").Position;
            var player = runtime.FindActiveWithTag("Player")!;
            player.Position = finish + new Vector3(-3.5f, 1, -12);
            player.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
            Frames(runtime, 180);
            Assert.True(runtime.All<TimeTrial>().Single(t => t.IsLive).Run is not null, "the trial should be over");
        }
    }
}
