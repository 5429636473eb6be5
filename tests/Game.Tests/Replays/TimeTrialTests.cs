/*
 * Races time trials on a headless host and checks that they leave the career alone. A trial puts
 * its own course and vehicle into the static career fields while the scene starts, then gives the
 * player's values back within a few frames. One test drives a whole win and looks at the records,
 * the stored run and the ghost. The other saves during those first frames. The session must exist
 * before the scene loads.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Replays;

public sealed class TimeTrialTests
{
    private static readonly ContentLibrary content = GameAssembly.OpenContent(ContentLibrary.DefaultRoot);

    // the careful way round Forest race 3: lift before each jump
    private static void DriveForest3(HeadlessHost host)
    {
        host.StepSeconds(0.5);
        host.Tap("start");
        host.StepSeconds(2.5);
        // Drive goes down at 0.5 + 2.5 = 3.0 s, is held to 6.0, 9.0 and 14.0 s with lifts between,
        // and goes down for the last time at 14.3 s.
        foreach (var (hold, lift) in new[] { (3.0, 0.5), (2.5, 0.4), (4.6, 0.3) })
        {
            host.Press("drive");
            host.StepSeconds(hold);
            host.Release("drive");
            host.StepSeconds(lift);
        }

        host.Press("drive");
        host.StepSeconds(12);
    }

    [Fact]
    public void A_trial_win_records_time_and_run_but_pays_nothing_and_moves_no_counter()
    {
        SharedState.ResetAll();
        CoinController.coins = 1234;
        // Differs from the trial's race 3, so a trial that left its own course in the counter
        // would show.
        Finish.count = 7;
        SwitchVehicle.carNum = 0;
        var host = new HeadlessHost(content, 3);
        var session = TrialSession.ForPlayer(host.Runtime, new TrialCourse("Forest", 3, 1));
        host.Load("Forest");

        DriveForest3(host);

        var trial = host.Runtime.All<TimeTrial>().First(t => t.IsLive);
        Assert.NotNull(trial.Run);
        Assert.True(trial.Run!.FinishStep > 0);
        Assert.Equal("Forest", host.Runtime.ActiveSceneName);
        // One load means the win did not send the player on to another scene.
        Assert.Single(host.SceneLoads);
        Assert.DoesNotContain("interstitial", host.Ads.Calls);
        Assert.Equal((1234, 7), (CoinController.coins, Finish.count));
        var opponents = new List<Engine.Scenes.SceneNode>();
        host.Runtime.ListActiveWithTag("AI", opponents);
        Assert.Empty(opponents);

        var book = new RecordBook(host.Services.SaveStore);
        Assert.True(book.TryGet("Forest/race3", out var record));
        Assert.Equal(trial.Run.FinishStep, session.LastRun!.FinishStep);
        // The run is stored in the ghost table under a prefixed key; the bare course key must stay
        // empty, as checked below.
        Assert.True(host.Services.SaveStore.Table(RecordKeeper.GhostTable).TryGetBlob(TimeTrial.RunPrefix + "Forest/race3", out var stored));
        // The limit grows with the race: 1800 ticks allow 1024 * 1.05, about 1075 bytes.
        Assert.InRange(stored.Length, 1, 1024 * (record.Ticks / 36000.0 + 1));
        Assert.False(host.Services.SaveStore.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race3", out _));

        // "Again": the same course, the same counter, and the run just stored races as the ghost
        host.Press("trialAgain");
        host.Step(3);
        Assert.Equal(2, host.SceneLoads.Count);
        // Gives the new scene time to hand the player's counter back before it is compared.
        host.Step(5);
        Assert.Equal((1234, 7), (CoinController.coins, Finish.count));
        Assert.NotNull(host.Runtime.All<TorqueDash.Game.Ghosts.GhostCar>().First(g => g.IsLive).Ghost);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_or_quit_as_a_trial_starts_saves_the_players_own_counter_and_vehicle(bool quit)
    {
        SharedState.ResetAll();
        Finish.count = 7;
        SwitchVehicle.carNum = 2;
        var host = new HeadlessHost(content, 3);
        // Vehicle 0 and race 3 both differ from the player's 2 and 7, so a mixed-up save shows in
        // either value.
        TrialSession.Begin(host.Runtime, new TrialCourse("Forest", 3, 1), vehicle: 0, upgrade: 0);
        host.Load("Forest");
        host.Step();

        // the trial's course and vehicle stand in while the scene's first frame picks them
        Assert.Equal((3, 0), (Finish.count, SwitchVehicle.carNum));
        if (quit)
        {
            host.Runtime.ApplicationQuit();
        }
        else
        {
            host.Runtime.ApplicationPause(true);
        }

        var store = host.Services.SaveStore;
        // The static fields hold 3 and 0 at this moment, so saving them as they stand would
        // overwrite the player's progress.
        Assert.Equal((7, 2), (store.LoadInt("raceNum"), store.LoadInt("carnum")));

        // and the trial still races its own course once the game goes on
        Assert.Equal((3, 0), (Finish.count, SwitchVehicle.carNum));
        // The player's own values are back within three more frames.
        host.Step(3);
        Assert.Equal((7, 2), (Finish.count, SwitchVehicle.carNum));
    }
}
