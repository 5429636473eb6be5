/*
 * Drives the race scene's start, false start, crash, restart and menu handling through a headless
 * host, one frame at a time. The constructor loads a small JSON scene and runs its first frame;
 * each test then taps buttons, calls trigger hooks or sets flags, and steps to just before and
 * onto the frame where a change is due. Results are read from node state, labels, recorded
 * vibrations, the list of scene loads and static flags such as Explosion.go and
 * FalseStart.goodtogo, which carry a crash or a start between components.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Race;

/// <summary>Countdown, false start, crash restart and the in-race buttons, on a small race scene without physics.</summary>
public sealed class RaceFlowTests : IDisposable
{
    /// <summary>
    /// Components refer to nodes by path, so renaming a node here also means changing the component
    /// fields and the Find calls that use it. FalseText, Anim and RestartButton begin inactive so
    /// that a test can see them being switched on. Runner waits 20 units from the origin, clear of
    /// the trigger at StartLine, until a test moves it.
    /// </summary>
    private const string Nodes = """
        [
          { "name": "UI", "children": [
            { "name": "Count", "components": [ { "type": "TextLabel" } ] },
            { "name": "StartPrompt", "children": [ { "name": "Go", "components": [ { "type": "UIButton", "button": "start" } ] } ] },
            { "name": "RaceNum", "components": [ { "type": "TextLabel", "text": "authored" } ] },
            { "name": "RestartButton", "active": false, "components": [ { "type": "UIButton", "button": "restart" } ] },
            { "name": "MenuButton", "components": [ { "type": "UIButton", "button": "menu" } ] },
            { "name": "FalseText", "active": false },
            { "name": "Anim", "active": false }
          ] },
          { "name": "Race", "components": [
            { "type": "StartRace", "cText": "UI/Count", "startText": "UI/StartPrompt", "raceNum": "UI/RaceNum", "restartButton": "UI/RestartButton" },
            { "type": "Restart", "anim1": "UI/Anim" }
          ] },
          { "name": "StartLine", "components": [ { "type": "BoxCollider", "isTrigger": true }, { "type": "FalseStart", "falseText": "UI/FalseText" } ] },
          { "name": "Player", "tag": "Player", "children": [
            { "name": "Sensor", "components": [ { "type": "Explosion", "fx1": "fx_test", "vehicle": "Player", "spawn": "Player/Marker" } ] },
            { "name": "Marker", "position": [1, 2, 3] }
          ] },
          { "name": "Opponent", "tag": "AI" },
          { "name": "Runner", "tag": "Player", "position": [0, 0, -20], "components": [
            { "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" } ] },
          { "name": "Ground", "tag": "ground" }
        ]
        """;

    private readonly RaceContent content = new(Nodes, "Forest");
    private readonly HeadlessHost host;

    public RaceFlowTests()
    {
        // The load itself is the first entry in SceneLoads, which is why a reload shows up below
        // as a second "Forest". The step after it gives the scene its first frame before a test
        // acts.
        host = content.Load();
        host.Step();
    }

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Gives tests the component itself, so they can call its trigger hook directly instead of
    /// making bodies collide.
    /// </summary>
    private Component Sensor => host.Find("Player/Sensor")!.GetComponent<Explosion>()!;

    private Component StartLine => host.Find("StartLine")!.GetComponent<FalseStart>()!;

    [Fact]
    public void Countdown_steps_land_on_their_times_with_sounds_and_vibrations()
    {
        host.Tap("start");
        Assert.True(PlayerController.canDrive);
        Assert.Equal("3", host.LabelText("UI/Count"));
        Assert.True(host.Find("UI/RestartButton")!.ActiveSelf);
        Assert.False(host.Find("UI/StartPrompt")!.ActiveSelf);
        Assert.False(host.Find("UI/RaceNum")!.ActiveSelf);
        Assert.Equal([25], host.Haptics.Vibrations);

        // Times count from the return of Tap, when "3" is already showing. LetsGo flips with "Go!"
        // and must stay true when the text is cleared at 3.0 s.
        var expected = new (double At, string Text, bool LetsGo)[] { (0.75, "2", false), (1.5, "1", false), (2.25, "Go!", true), (3.0, "", true) };
        double elapsed = 0;
        foreach (var (at, text, letsGo) in expected)
        {
            // Stops one frame short of the due time, so a step that comes early fails as surely as
            // a late one. For "2" that is 0.75 s less 1/60 s, or 44 frames, and the single step
            // after it is the 45th.
            host.StepSeconds(at - elapsed - 1.0 / 60);
            Assert.NotEqual(text, host.LabelText("UI/Count"));
            host.Step();
            elapsed = at;
            Assert.Equal(text, host.LabelText("UI/Count"));
            Assert.Equal(letsGo, StartRace.letsgo);
            Assert.Equal(letsGo, FalseStart.goodtogo);
        }

        // The press and the steps to "2" and "1" give 25 each and "Go!" gives 250; clearing the
        // text adds nothing.
        Assert.Equal([25, 25, 25, 250], host.Haptics.Vibrations);
        Assert.False(host.Find("StartLine")!.ActiveSelf);
    }

    [Fact]
    public void Second_start_press_runs_an_overlapping_countdown()
    {
        host.Tap("start");
        host.StepSeconds(0.5);
        // The first press hid the prompt, so it has to be shown again before its button can be
        // pressed a second time.
        host.Find("UI/StartPrompt")!.SetActive(true);
        host.Tap("start");
        Assert.Equal("3", host.LabelText("UI/Count"));
        // This reaches 0.75 s after the first press but only 0.25 s after the second, so the "2"
        // comes from the first countdown, still running. The three vibrations are the two presses
        // and that one step.
        host.StepSeconds(0.25);
        Assert.Equal("2", host.LabelText("UI/Count"));
        Assert.Equal([25, 25, 25], host.Haptics.Vibrations);
    }

    [Fact]
    public void False_start_shows_the_message_and_reloads_after_2_75_s()
    {
        host.Tap("start");
        // Opponent is tagged AI, and its entry must not raise the crash flag.
        StartLine.OnTriggerEnter(host.Find("Opponent")!);
        Assert.False(Explosion.go);

        // the entry is judged in the next frame hook (it may have come in the "Go!" frame); the panel hears it a frame later
        StartLine.OnTriggerEnter(host.Find("Player")!);
        host.Step();
        Assert.True(host.Find("UI/FalseText")!.ActiveSelf);
        Assert.True(Explosion.go);
        host.Step();
        // The 2.75 s wait is measured from the frame in which the flag was taken back down, not
        // from the entry one frame earlier.
        double raisedAt = host.Seconds;
        Assert.False(Explosion.go);
        Assert.True(AudioController.playButton2);
        // A false start leaves the vehicle in the scene, unlike a crash, although both raise
        // Explosion.go.
        Assert.True(host.Find("Player")!.ActiveSelf);

        host.StepSeconds(2.75 - 1.0 / 60);
        Assert.Single(host.SceneLoads);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(2.75, host.Seconds - raisedAt, 3);
    }

    // a body put onto the line so that physics reports its entry this many frames after the "Go!" frame
    [Theory]
    [InlineData(-2, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void Entering_the_line_before_the_go_frame_is_a_false_start(int framesAfterGo, bool falseStart)
    {
        host.Tap("start");

        // "Go!" shows 2.25 s (135 frames) after the press frame
        const int goFrame = 135;
        // Leaves the next step to be the frame under test: for -1 it runs 133 frames, and the step
        // after the move is frame 134, one before "Go!".
        host.Step(goFrame + framesAfterGo - 1);
        host.Find("Runner")!.Position = System.Numerics.Vector3.Zero;
        host.Step();
        Assert.Equal(framesAfterGo >= 0, FalseStart.goodtogo);
        // Three more frames carry even the -2 case past "Go!" (133 + 3 = 136) and leave time for
        // the entry to be judged.
        host.Step(3);
        Assert.Equal("Go!", host.LabelText("UI/Count"));
        Assert.Equal(falseStart, host.Find("UI/FalseText")!.ActiveSelf);
        Assert.False(host.Find("StartLine")!.ActiveSelf);
        // Longer than the 2.75 s reload wait, so a false start has reloaded by now and a clean
        // start has had the chance to do so wrongly.
        host.StepSeconds(3);
        Assert.Equal(falseStart ? 2 : 1, host.SceneLoads.Count);
    }

    [Fact]
    public void Crash_on_ground_removes_the_vehicle_places_the_effect_and_reloads_after_2_75_s()
    {
        Sensor.OnTriggerEnter(host.Find("Opponent")!);
        Assert.True(host.Find("Player")!.ActiveSelf);

        Sensor.OnTriggerEnter(host.Find("Ground")!);
        host.Step();
        double crashAt = host.Seconds;
        Assert.False(host.Find("Player")!.ActiveSelf);
        Assert.Equal([250], host.Haptics.Vibrations);
        Assert.True(AudioController.playExplosion1);
        var boom = host.Find("Boom");
        Assert.NotNull(boom);
        // The effect stands at the Marker node named by the sensor's spawn field; Player sits at
        // the origin, so the marker's local position is also its world position.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), boom.Position);

        // The panel animation starts 1.75 s after the crash and the reload follows 1 s later,
        // which makes up the 2.75 s.
        host.StepSeconds(1.75 - 1.0 / 60);
        Assert.False(host.Find("UI/Anim")!.ActiveSelf);
        host.Step();
        Assert.True(host.Find("UI/Anim")!.ActiveSelf);
        host.StepSeconds(1);
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(2.75, host.Seconds - crashAt, 3);
    }

    [Fact]
    public void Restart_in_the_crash_frame_wins_and_reloads_after_one_second()
    {
        host.Find("UI/RestartButton")!.SetActive(true);
        // Raises the crash flag by hand, so the press meets a crash still waiting to be handled.
        // The press must clear it, or the longer crash wait would start as well.
        Explosion.go = true;
        host.Tap("restart");
        double pressedAt = host.Seconds;
        Assert.False(Explosion.go);
        Assert.True(host.Find("UI/Anim")!.ActiveSelf);
        host.StepSeconds(1);
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.Equal(1.0, host.Seconds - pressedAt, 3);
        Assert.Equal([25], host.Haptics.Vibrations);
    }

    [Fact]
    public void Menu_during_a_crash_restart_loads_the_menu_first()
    {
        Explosion.go = true;
        host.StepSeconds(0.5);
        host.Tap("menu");
        Assert.False(AudioController.playButton1);
        // The menu is due 1 s after its press, about 1.5 s into the crash, well before the crash
        // reload at 2.75 s.
        host.StepSeconds(1);
        Assert.Equal(["Forest", "menu"], host.SceneLoads);
    }
}
