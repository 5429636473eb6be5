/*
 * Checks that the runtime's Frozen flag stops the clock, the countdown and movement, while the
 * pause hook still saves and button changes made meanwhile are sorted out afterwards. RaceUnderWay
 * builds a host half a second into the countdown with "drive" held; each test then freezes that
 * race. Game flags are static, so the shared state is reset before a host is built.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Race;

/// <summary>A frozen runtime (the window's pause menu) lets no game time pass in the shipped Forest race.</summary>
public sealed class FreezeTests
{
    /// <summary>
    /// The assertions at its end are the tests' precondition: 0.5 s after the start press the label
    /// still reads "3", with 0.25 s of game time left before "2".
    /// </summary>
    private static HeadlessHost RaceUnderWay()
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        host.Load("Forest");
        host.StepSeconds(1);
        host.Tap("start");
        host.Press("drive");
        host.StepSeconds(0.5);
        Assert.Equal("3", host.LabelText("HUD/Count"));
        Assert.True(PlayerController.drive);
        return host;
    }

    [Fact]
    public void While_frozen_no_game_time_passes_no_sequence_steps_and_nothing_moves()
    {
        var host = RaceUnderWay();
        var player = host.Find("Players/jeep1")!;
        long ticks = host.Runtime.Time.Ticks;
        long frames = host.Runtime.Time.FrameCount;
        var position = player.Position;

        host.Runtime.Frozen = true;
        host.Step(600);
        Assert.Equal(ticks, host.Runtime.Time.Ticks);
        Assert.Equal(frames, host.Runtime.Time.FrameCount);
        Assert.Equal("3", host.LabelText("HUD/Count"));
        Assert.Equal(position, player.Position);
        Assert.False(StartRace.letsgo);

        // the countdown goes on from where it stood: "2" comes 0.75 s after the press, counted in game time
        host.Runtime.Frozen = false;
        // 0.5 s before the freeze plus 0.25 s here make the 0.75 s; had the 600 frozen steps
        // counted, the countdown would be long over.
        host.StepSeconds(0.25);
        Assert.Equal("2", host.LabelText("HUD/Count"));
        Assert.NotEqual(position, player.Position);
    }

    [Fact]
    public void A_button_let_go_during_the_freeze_is_let_go_once_the_game_runs_and_one_pressed_is_not_pressed()
    {
        var host = RaceUnderWay();
        var dimmer = new SceneNode("PauseDimmer");
        dimmer.AddComponent(new UIPanel { modal = true, fullScreen = true });
        host.Runtime.AddRoot(dimmer);
        host.Runtime.Frozen = true;
        host.Release("drive");
        host.Press("restart");
        host.Step(30);
        Assert.True(PlayerController.drive);

        dimmer.SetActive(false);
        host.Runtime.Frozen = false;
        // One running step delivers the release made during the freeze, while the "restart" press
        // made behind the modal panel leaves no trace.
        host.Step();
        Assert.True(host.Input.ButtonReleased("drive"));
        Assert.False(host.Input.ButtonPressed("restart"));
        Assert.True(PlayerController.brake);
    }

    [Fact]
    public void The_pause_hooks_still_save_progress_while_frozen()
    {
        var host = RaceUnderWay();

        // the title's music node carries the loader through every scene; a race opened directly gets one here
        var music = new SceneNode("Music");
        music.AddComponent(new SaveLoadController());
        host.Runtime.AddRoot(music);
        // Runs the new node's first frame before the coins are set, so that nothing its start does
        // can come after the 4321.
        host.Step();
        CoinController.coins = 4321;
        host.Runtime.Frozen = true;
        host.Runtime.ApplicationPause(true);
        Assert.Equal(4321, host.Services.SaveStore.LoadInt("coins"));
    }
}
