/*
 * Plays races in the real Forest scene, with all its components running together. Forest prepares
 * a host one second into the scene; a test then taps buttons by name, often uses Place to put a
 * vehicle just before the finish instead of driving the course, and waits for an event with
 * StepUntil. Delays are measured from the frame in which the event was seen: the test stops one
 * frame early, checks that no reload has happened, and steps once more. Race counter and coins are
 * static, so they carry over a reload within a test.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Race;

/// <summary>Whole races in the shipped Forest scene: countdown, false start, win, loss, crash and the menu button.</summary>
public sealed class ForestRaceTests
{
    /// <summary>
    /// Length of one host step; subtracting it from a wait stops the test on the last frame before
    /// something is due.
    /// </summary>
    private const double Frame = 1.0 / 60;

    private static HeadlessHost Forest(int count = 1, int seed = 1)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        // Has to come after ResetAll, which would overwrite it, and before the scene loads,
        // because the counter decides which course is shown.
        Finish.count = count;
        var host = new HeadlessHost(content, seed);
        host.Load("Forest");
        host.StepSeconds(1);
        return host;
    }

    private static SceneNode Player(HeadlessHost host) => host.Find("Players/jeep1")!;

    /// <summary>
    /// Looks for the active child on each call and throws unless there is exactly one, so it cannot
    /// be used once the opponent has been hidden.
    /// </summary>
    private static SceneNode Opponent(HeadlessHost host) => host.Find("Opponents")!.Children.Single(c => c.ActiveSelf);

    /// <summary>Steps until the condition holds; returns the game time then.</summary>
    private static double StepUntil(HeadlessHost host, Func<bool> condition, double limit = 60)
    {
        // The limit counts game time, not wall-clock time. The condition is tested before the
        // first step, so one that already holds returns without advancing the game.
        double until = host.Seconds + limit;
        while (!condition())
        {
            Assert.True(host.Seconds < until, "the condition never came");
            host.Step();
        }

        return host.Seconds;
    }

    private static void Place(SceneNode vehicle, Vector3 position)
    {
        vehicle.Position = position;
        // Position alone would leave the vehicle with its old velocity. At 8 per second along z, a
        // start 12 before the line takes about 1.5 s if nothing slows it, well inside the 10 s the
        // callers allow.
        vehicle.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 8);
    }

    [Fact]
    public void Countdown_runs_3_2_1_go_in_0_75_s_steps_and_the_chosen_course_is_the_only_one()
    {
        var host = Forest(count: 4);
        var courses = host.Find("Courses")!.Children;
        Assert.Equal(["race4"], courses.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal("Race 4", host.LabelText("HUD/RaceNum"));
        Assert.False(host.Find("Cameras/Overview")!.ActiveSelf);

        host.Tap("start");
        double pressed = host.Seconds;
        Assert.Equal("3", host.LabelText("HUD/Count"));
        Assert.True(AIController.AIdrive);
        Assert.True(host.Find("Cameras/RaceViews")!.ActiveSelf);
        foreach (var (at, text) in new[] { (0.75, "2"), (1.5, "1"), (2.25, "Go!"), (3.0, "") })
        {
            // The wait is worked out from the moment of the press, so rounding does not build up
            // from one label to the next. For "1" it ends at 1.5 s less a frame, where the label
            // must not have changed yet.
            host.StepSeconds(pressed + at - host.Seconds - Frame);
            Assert.NotEqual(text, host.LabelText("HUD/Count"));
            host.Step();
            Assert.Equal(text, host.LabelText("HUD/Count"));
        }
    }

    [Fact]
    public void Driving_off_at_the_start_press_is_a_false_start_that_reloads_after_2_75_s()
    {
        var host = Forest();
        host.Tap("start");
        host.Press("drive");
        // The limit of 2.25 s is the moment of "Go!", so the message has to appear while the
        // countdown is still running.
        double crossed = StepUntil(host, () => host.Find("HUD/FalseText")!.ActiveSelf, 2.25);
        Assert.False(FalseStart.goodtogo);
        // A false start leaves the vehicle in place, unlike a crash, which hides it.
        Assert.True(Player(host).ActiveSelf);

        // the line shows the message in its frame hook, after the panel's: the panel runs its 2.75 s from the next frame
        host.StepSeconds(2.75);
        Assert.Equal(["Forest"], host.SceneLoads);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(2.75 + Frame, host.Seconds - crossed, 3);
    }

    [Fact]
    public void Win_pays_750_next_frame_advances_the_counter_and_reloads_at_3_s_with_the_ad_at_counter_3()
    {
        var host = Forest(count: 2);
        host.Tap("start");
        // Driving before this flag is set would count as a false start.
        StepUntil(host, () => FalseStart.goodtogo);
        host.Press("drive");
        host.Step(30);

        // put the player just before the finish and the opponent well behind
        var finish = host.Find("FinishLine")!.Position;
        // The sideways offsets of -3.5 and 3.5 keep the vehicles apart, and 150 behind the line
        // the opponent cannot get there first.
        Place(Player(host), finish + new Vector3(-3.5f, 1, -12));
        Opponent(host).Position = finish + new Vector3(3.5f, 1, -150);
        double won = StepUntil(host, () => Finish.win, 10);
        Assert.True(host.Find("HUD/WinText")!.ActiveSelf);
        Assert.Equal(3, Finish.count);
        // the finish logs the bare race count; the records layer may add its own line about the placed car's time
        Assert.Equal("3", host.Log.Lines.Last(line => !line.StartsWith("records:", StringComparison.Ordinal)));
        // The payment may land in the same frame as the win or in the next, so a step is taken
        // only if nothing has been paid; the wait below subtracts whatever time has passed.
        if (CoinController.coins == 0)
        {
            host.Step();
        }

        Assert.Equal(750, CoinController.coins);
        Assert.True(host.Find("HUD/CoinPop")!.ActiveSelf);

        host.StepSeconds(3 - (host.Seconds - won) - Frame);
        Assert.Equal(["Forest"], host.SceneLoads);
        // The ad belongs to the reload, not to the crossing of the line, so it must still be
        // missing one frame before.
        Assert.DoesNotContain("interstitial", host.Ads.Calls);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Contains("interstitial", host.Ads.Calls);
        Assert.Equal(3.0, host.Seconds - won, 3);

        // the next race is the counter's course, and the coins stay
        host.Step();
        // The win raised the counter from 2 to 3, and the reloaded scene shows race3 accordingly.
        Assert.True(host.Find("Courses/race3")!.ActiveSelf);
        Assert.Equal(750, CoinController.coins);
    }

    [Fact]
    public void Opponent_first_is_a_loss_that_pays_50_and_reloads_at_2_7_s()
    {
        var host = Forest();
        host.Tap("start");
        var finish = host.Find("FinishLine")!.Position;
        // The opponent needs no button: the start press already lets it drive, so this test does
        // not wait for "Go!".
        Place(Opponent(host), finish + new Vector3(3.5f, 1, -12));
        double lost = StepUntil(host, () => host.Find("HUD/LoseText")!.ActiveSelf, 10);
        if (CoinController.coins == 0)
        {
            host.Step();
        }

        Assert.Equal(50, CoinController.coins);
        // The counter keeps its starting value, so the same course is raced again after a loss.
        Assert.Equal(1, Finish.count);
        host.StepSeconds(2.7 - (host.Seconds - lost) - Frame);
        Assert.Equal(["Forest"], host.SceneLoads);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(2.7, host.Seconds - lost, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loss_is_heard_and_pops_up_what_it_pays_as_a_win_does(bool playerFirst)
    {
        var host = Forest();
        host.Tap("start");
        StepUntil(host, () => FalseStart.goodtogo);
        if (playerFirst)
        {
            host.Press("drive");
            host.Step(30);
        }

        var finish = host.Find("FinishLine")!.Position;
        Place(playerFirst ? Player(host) : Opponent(host), finish + new Vector3(playerFirst ? -3.5f : 3.5f, 1, -12));
        (playerFirst ? Opponent(host) : Player(host)).Position = finish + new Vector3(playerFirst ? 3.5f : -3.5f, 1, -150);
        // Remembers how many sounds have played, so that only those after this point are searched
        // for "lose".
        int before = host.Audio.Played.Count;
        StepUntil(host, () => host.Find(playerFirst ? "HUD/WinText" : "HUD/LoseText")!.ActiveSelf, 10);
        // Leaves two frames for the sound and the pop-up, which follow the result text.
        host.Step(2);

        var loss = host.Audio.Played.Skip(before).Where(p => p.Clip == "lose").ToList();
        Assert.Equal(playerFirst ? 0 : 1, loss.Count);
        Assert.All(loss, p => Assert.True(p.Volume >= 0.8f, $"the loss sound plays at {p.Volume}, too quiet to hear over the race"));
        Assert.Equal(playerFirst, host.Find("HUD/CoinPop")!.ActiveSelf);
        Assert.Equal(!playerFirst, host.Find("HUD/LosePop")!.ActiveSelf);
        // Checked in both cases, so the label reads the same even while the pop-up is hidden after
        // a win.
        Assert.Equal("+$50", host.LabelText("HUD/LosePop"));
    }

    [Fact]
    public void Rolling_onto_the_roof_blows_up_the_vehicle_and_reloads_after_2_75_s()
    {
        var host = Forest();
        host.Tap("start");
        StepUntil(host, () => FalseStart.goodtogo);
        var player = Player(host);
        // Lifted by 2.5 and moved 10 forward, then turned by half a circle about z, the vehicle is
        // upside down in the air and falls onto its roof.
        player.Position += new Vector3(0, 2.5f, 10);
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        double crashed = StepUntil(host, () => !player.ActiveSelf, 5);
        Assert.Contains(250, host.Haptics.Vibrations);
        Assert.NotNull(host.Find("Explosion"));
        // The sound may have been played already or still be waiting as a flag, depending on where
        // in the frame the crash was noticed; either is accepted.
        Assert.True(host.Audio.Played.Any(p => p.Clip == "explosion1") || AudioController.playExplosion1);

        host.StepSeconds(2.75 - Frame);
        Assert.Equal(["Forest"], host.SceneLoads);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(2.75, host.Seconds - crashed, 3);
    }

    [Fact]
    public void Menu_button_loads_the_menu_a_second_later()
    {
        var host = Forest();
        host.Tap("menu");
        Assert.True(host.Find("HUD/Anim")!.ActiveSelf);
        Assert.Equal([25], host.Haptics.Vibrations);
        // The load list still starts with "Forest" from the set-up, so the menu must be the second
        // and last entry after this second.
        host.StepSeconds(1);
        Assert.Equal(["Forest", "menu"], host.SceneLoads);
    }
}
