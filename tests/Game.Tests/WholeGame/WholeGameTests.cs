/*
 * Plays one continuous session through the menus, a purchase, an upgrade and a Forest race, then
 * quits and lets a separate runner process load the result. Session wraps the in-process host with
 * taps, scene waits and a simple driver for the race. The steps depend on each other: every coin
 * total builds on the one before, and the save must be written and its store closed before the
 * runner opens the file.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;
using TorqueDash.Game.Tests.State;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Tests.WholeGame;

/// <summary>
/// A player's first session, start to quit, on the shipped content and a real save file; then a second
/// process (the headless runner) launches on that file and finds the progress restored.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-wholegame-" + Guid.NewGuid().ToString("N"));

    public WholeGameTests() => Directory.CreateDirectory(folder);

    private string SavePath => Path.Combine(folder, "progress.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Holds one in-process game on the given store. The static state is reset before the host is
    /// built, so the session begins like a first launch.
    /// </summary>
    private sealed class Session
    {
        public Session(SaveStore store)
        {
            var content = GameAssembly.OpenContent();
            SharedState.ResetAll();
            Content = content;
            Host = new HeadlessHost(content, seed: 2, saveStore: store);
        }

        public ContentLibrary Content { get; }

        public HeadlessHost Host { get; }

        public string Scene => Host.Runtime.ActiveSceneName;

        /// <summary>
        /// Checks first that the button is on screen, so a wrong turn in the menus fails with the
        /// button and the scene by name.
        /// </summary>
        public void Tap(string button)
        {
            Assert.True(Host.Input.IsButtonVisible(button), $"no '{button}' button shown in {Scene}");
            Host.Tap(button);
        }

        /// <summary>
        /// The limit is in game seconds, not real time. After arrival one more step lets the new
        /// scene run a frame; if the scene already has that name, that single step is all that
        /// happens.
        /// </summary>
        public void WaitFor(string scene, double seconds = 10)
        {
            double until = Host.Seconds + seconds;
            while (Scene != scene && Host.Seconds < until)
            {
                Host.Step();
            }

            Assert.Equal(scene, Scene);
            Host.Step();
        }

        /// <summary>
        /// One race of the Forest: "start", then "drive" held except within 40 m before a ramp lip while faster
        /// than the target. Returns whether it was won; a loss or crash reloads the race scene.
        /// </summary>
        public bool Race(float target)
        {
            Host.StepSeconds(1);
            var player = Host.Find("Players/boxTruck1")!;
            Assert.True(player.ActiveSelf, "the spawner did not bring out the chosen box truck");
            var body = player.GetComponent<RigidBody>()!;
            var lips = new List<float>();
            // Courses that are switched off are skipped, since their ramps are not on the road
            // being driven.
            foreach (var course in Host.Find("Courses")!.Children)
            {
                if (!course.ActiveSelf)
                {
                    continue;
                }

                foreach (var piece in course.Children)
                {
                    if (piece.GetComponent<RoadPiece>() is { kind: RoadPieceKind.Ramp } ramp)
                    {
                        // A ramp's position is its near end, so the lip lies one length further: a
                        // ramp at 100 that is 12 long has its lip at 112.
                        lips.Add(piece.Position.Z + ramp.length);
                    }
                }
            }

            Tap("start");
            bool held = false;
            double until = Host.Seconds + 60;
            while (Host.Seconds < until)
            {
                float z = player.Position.Z;
                // True means that the driver may accelerate; one lip that is near while the truck
                // is too fast is enough to clear it.
                bool slow = true;
                foreach (var lip in lips)
                {
                    // For a lip at 112 this covers 72 to 111. At 80 with speed 15 and target 14
                    // the button is let go; at 13 it stays held.
                    if (z > lip - 40 && z < lip - 1 && body.Velocity.Length() > target)
                    {
                        slow = false;
                    }
                }

                bool want = FalseStart.goodtogo && slow;
                // The input is touched only when the wish changes, so a held button is not pressed
                // again on every step.
                if (want != held)
                {
                    Host.Hold("drive", want);
                    held = want;
                }

                Host.Step();
                if (Finish.win)
                {
                    Host.Release("drive");
                    return true;
                }

                // Three ways to fail: the race is lost, the truck has crashed and been switched
                // off, or the start was false. The button is released so that it does not carry
                // over into the next try.
                if (Host.Find("HUD/LoseText")!.ActiveSelf || !player.ActiveSelf || Host.Find("HUD/FalseText")!.ActiveSelf)
                {
                    Host.Release("drive");
                    WaitFor("Forest");
                    return false;
                }
            }

            throw new Xunit.Sdk.XunitException("the race was not decided within a minute");
        }
    }

    [Fact]
    public void A_first_session_is_restored_whole_by_the_next_launch()
    {
        // Declared outside the block because it is compared again after the store has been closed.
        int coins;
        using (var store = new SqliteSaveStore(SavePath))
        {
            var s = new Session(store);
            s.Host.Load(s.Content.StartScene);
            s.WaitFor("startMenu");
            s.Tap("startMenuBegin");
            s.WaitFor("menu");

            // two rewarded videos pay for the box truck and one upgrade
            s.Tap("adReward1");
            s.Host.StepSeconds(0.5);
            // The garage starts at vehicle 0, so two taps lead to number 2, the box truck.
            s.Tap("nextVehicle");
            s.Tap("nextVehicle");
            Assert.Equal(2, SwitchVehicle.carNum);
            // One video pays 5000, which is exactly the price of the truck, so the purchase leaves
            // 0.
            Assert.Equal(5000, CoinController.coins);
            s.Tap("buyBoxTruck");
            s.Host.Step(2);
            Assert.True(GameController.x1);
            Assert.Equal(0, CoinController.coins);
            s.Tap("adReward1");
            s.Host.StepSeconds(0.5);
            s.Tap("openBoxUpgrade");
            s.Tap("upgradeBoxTruck");
            s.Host.Step(2);
            s.Tap("closeBoxUpgrade");
            Assert.Equal(1, GameController.upBoxTruck);
            // The second video brought 5000 again and the first upgrade level costs 1250.
            Assert.Equal(3750, CoinController.coins);

            // the box truck's start button opens the mode selector; mode 0 is the Forest
            s.Tap("menu");
            Assert.Equal(0, SwitchMode.modeNum);
            s.Tap("goBack");
            s.WaitFor("Forest");

            int races = 0;
            while (!s.Race(target: 14))
            {
                // Counts failed tries: three are allowed, the fourth ends the test. After the loop
                // it holds the number of losses, which the coin sum below needs.
                Assert.True(++races < 4, "no win in four races");
            }

            s.Host.StepSeconds(0.5);
            // The race count starts at 1, so a single win makes it 2.
            Assert.Equal(2, Finish.count);
            s.WaitFor("Forest");
            s.Tap("menu");
            s.WaitFor("menu");
            // The menu was loaded anew after the race, so level, start button and showroom truck
            // must be rebuilt from the shared state.
            Assert.Equal("Level 1", s.Host.LabelText("UI/BoxUpgrade/Level"));
            Assert.True(s.Host.Find("UI/Garage/b1/boxStartButton")!.ActiveInHierarchy);
            Assert.True(s.Host.Find("Showroom/Turntable/BoxTruck")!.ActiveInHierarchy);
            coins = CoinController.coins;
            // A win pays 750 and each failed try 50: with one failure the total is 3750 + 750 + 50
            // = 4550.
            Assert.Equal(3750 + 750 + (50 * races), coins);

            // quitting from the start menu runs the quit hooks, which write the save
            s.Tap("splash2");
            s.WaitFor("splashMenu");
            s.WaitFor("startMenu");
            s.Tap("startMenuQuit");
            // The button only raises a request; the test then calls the quit itself, as the host's
            // owner, and that must happen while the store is still open.
            Assert.True(s.Host.Runtime.QuitRequested);
            s.Host.Runtime.ApplicationQuit();
        }

        // The empty script changes nothing, so the progress in these frames comes from the file
        // alone.
        var next = RunnerProcess.Run("", "--save", SavePath, "--frames", "30");
        Assert.True(next.ExitCode == 0, next.Errors);
        var last = next.Frames[^1];
        Assert.Equal("splashMenu", last.GetProperty("scene").GetString());
        Assert.Equal(coins, last.State("CoinController.coins").GetInt32());
        Assert.True(last.State("GameController.x1").GetBoolean());
        // Things never bought or raced must still have their initial values, which shows that no
        // key was loaded into another one's field.
        Assert.False(last.State("GameController.x2").GetBoolean());
        Assert.Equal(1, last.State("GameController.upBoxTruck").GetInt32());
        Assert.Equal(0, last.State("GameController.upJeep").GetInt32());
        Assert.Equal(2, last.State("SwitchVehicle.carNum").GetInt32());
        Assert.Equal(2, last.State("Finish.count").GetInt32());
        Assert.Equal(1, last.State("Finish.desertCount").GetInt32());
    }
}
