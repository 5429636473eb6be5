/*
 * Plays career races and replays on a headless host inside the test process. The career tests
 * stage a narrow loss, tap "raceAgain" and check that a trial of the same course and layout
 * follows. The viewer test plays one input list twice, once straight to a step and once past it
 * and back, and compares the player's position. Counters and coins are static, so each test resets
 * the shared state before it builds a host.
 */
using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Replays;

public sealed class CareerAndViewerTests
{
    private static readonly ContentLibrary content = GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    [Fact]
    public void A_career_loss_over_the_line_before_the_reload_records_its_time_and_offers_the_course_again()
    {
        SharedState.ResetAll();
        // The career counter picks the course, so this race is recorded as "Forest/race2".
        Finish.count = 2;
        var host = new HeadlessHost(content, 1);
        host.Load("Forest");
        LoseOverTheLine(host);

        Assert.True(host.Find("HUD/LoseText")!.ActiveSelf);
        var book = new RecordBook(host.Services.SaveStore);
        Assert.True(book.TryGet("Forest/race2", out var record), "the loss over the line recorded no time");
        Assert.InRange(record.Ticks, 1, 600 * 60);
        Assert.Equal(2, Finish.count);

        // Read after the loss, so only a change made by racing again can fail the last check.
        int coins = CoinController.coins;
        host.Tap("raceAgain");
        host.Step(3);
        Assert.Equal(new TrialCourse("Forest", 2, 1), TrialSession.Of(host.Runtime)?.Course);
        host.Step(10);
        Assert.Equal((2, coins), (Finish.count, CoinController.coins));
    }

    // host seed and draws taken before the load (the career's earlier races): layouts seed 1 does not draw
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(3, 2)]
    public void Racing_a_Desert_career_course_again_races_the_land_and_kicker_just_raced(int seed, int drawsBefore)
    {
        SharedState.ResetAll();
        Finish.desertCount = 3;
        var host = new HeadlessHost(content, seed);
        // Each draw moves the host's random sequence on by one, so the load that follows starts
        // from a different point in it.
        for (int i = 0; i < drawsBefore; i++)
        {
            host.Runtime.Random.Next();
        }

        host.Load("Desert");
        LoseOverTheLine(host);
        // Must be read before "raceAgain" is tapped, while the lost race is still the loaded
        // scene.
        string raced = RaceCourse.Find(host.Runtime)!.Key;

        host.Tap("raceAgain");
        host.Step(3);
        Assert.Equal("Desert", TrialSession.Of(host.Runtime)?.Course.Scene);
        // Two loads, the career race and its repeat, show that the key below comes from the new
        // scene.
        Assert.Equal(2, host.SceneLoads.Count);
        Assert.Equal(raced, RaceCourse.Find(host.Runtime)!.Key);
    }

    // the opponent just before the line, the player some way behind it: the results show before the reload
    private static void LoseOverTheLine(HeadlessHost host)
    {
        host.StepSeconds(1);
        host.Tap("start");
        // Drive waits for the go signal, because a false start would reload the scene.
        while (!FalseStart.goodtogo)
        {
            host.Step();
        }

        host.Press("drive");
        host.Step(30);
        var finish = host.Find("FinishLine")!.Position;
        var opponent = host.Find("Opponents")!.Children.Single(c => c.ActiveSelf);
        var player = host.Runtime.FindActiveWithTag("Player")!;
        // At the speeds set here the opponent needs 6 / 10 = 0.6 s to the line and the player 20 /
        // 12, about 1.7 s, so the player crosses second.
        opponent.Position = finish + new Vector3(3.5f, 1, -6);
        opponent.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        player.Position = finish + new Vector3(-3.5f, 1, -20);
        player.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 12);
        host.Step(150);
    }

    [Fact]
    public void A_jump_back_in_the_viewer_lands_where_playing_straight_there_does_and_the_strip_shows_each_press()
    {
        SharedState.ResetAll();
        var events = new List<RunEvent> { new(60, RunInput.Start) };
        // Presses fall at steps 420, 720 and so on to 2220, seven in all, each held for 240 steps
        // and lifted for 60.
        for (int step = 420; step < 2400; step += 300)
        {
            events.Add(new RunEvent(step, RunInput.DriveDown));
            events.Add(new RunEvent(step + 240, RunInput.DriveUp));
        }

        var run = new InputRun(new TrialCourse("Forest", 1, 1), 0, 0, BuildIdentity.Of(content), events, finishStep: -1);

        var straight = new HeadlessHost(content, 1);
        TrialSession.Replaying(straight.Runtime, run);
        straight.Load("Forest");
        // A frame runs two physics steps, so 900 frames end on step 1800, the step sought below.
        straight.Step(900);
        var expected = straight.Runtime.FindActiveWithTag("Player")!.Position;

        SharedState.ResetAll();
        var host = new HeadlessHost(content, 1);
        var session = TrialSession.Replaying(host.Runtime, run);
        host.Load("Forest");
        // 1100 frames reach step 2200, which makes the seek to 1800 a jump backwards.
        host.Step(1100);
        session.Viewer.SeekStep = 1800;
        session.SeekNow();

        Assert.Equal(1800, session.Replay!.Step);
        Assert.Equal(expected, host.Runtime.FindActiveWithTag("Player")!.Position);
        // The position is compared before this frame, which would move the player on; the strip is
        // counted after it, one child for each of the seven presses.
        host.Step(1);
        Assert.Equal(7, host.Find("HUD/Records/Viewer/Strip")!.Children.Count);
    }
}
