/*
 * Plays the shipped race scenes in a headless host and reads the HUD back by node path. Load picks
 * the race through the mode's static counter and loads the scene, and Clock fetches the component
 * that reports course, player, speed and outcome. The tests then tap "start", step past the "Go!"
 * that comes 2.25 s later, and compare labels and node visibility with the race. Records and seen
 * tips live in the save store, so a test that hands one store to two loads checks what survives
 * between races.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Hud;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Tips;
using TipIds = TorqueDash.Game.Tips.Tips;

namespace TorqueDash.Game.Tests.Hud;

/// <summary>The race HUD, the course keys and the one-time tips in the shipped race scenes.</summary>
public sealed class RaceHudTests
{
    /// <summary>
    /// The order matters: the reset comes before the counter is set, or it would wipe it, and the
    /// counter is set before the scene loads, so that the scene starts on that race. The host is
    /// then left one second into the scene with "start" not yet pressed.
    /// </summary>
    private static HeadlessHost Load(string scene, int counter, SaveStore? store = null, int seed = 1)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        // A scene without a case, such as race1backup, ignores the counter.
        switch (scene)
        {
            case "Forest": Finish.count = counter; break;
            case "Desert": Finish.desertCount = counter; break;
            case "PartyModeForest": Finish.brawlCount = counter; break;
            case "CityFinal": Finish.cityCount = counter; break;
        }

        var host = new HeadlessHost(content, seed, saveStore: store);
        host.Load(scene);
        host.StepSeconds(1);
        return host;
    }

    private static RaceClock Clock(HeadlessHost host) => host.Find("HUD/Records")!.GetComponent<RaceClock>()!;

    /// <summary>
    /// The rows cover the ends of the course lists as well as the middle. A Forest counter of 25 is
    /// past the eleven courses: it stays on race11 and the label drops the total, giving "Race 25"
    /// rather than "Race 25 / 11".
    /// </summary>
    [Theory]
    [InlineData("Forest", 4, "Race 4 / 11", "Forest/race4")]
    [InlineData("Forest", 11, "Race 11 / 11", "Forest/race11")]
    [InlineData("Forest", 25, "Race 25", "Forest/race11")]
    [InlineData("Desert", 15, "Race 15 / 15", @"Desert/race15/(spawn1/j[1-5]|spawn2/j2[1-5])")]
    [InlineData("PartyModeForest", 2, "Race 2 / 15", "PartyModeForest/race2")]
    [InlineData("CityFinal", 3, "Race 3", "CityFinal/city")]
    [InlineData("race1backup", 1, "", "race1backup/quarry")]
    public void The_hud_shows_the_race_out_of_the_modes_courses_from_the_start_press_and_clocks_from_go(string scene, int counter, string race, string key)
    {
        var host = Load(scene, counter);
        // The expected key is used as a pattern, anchored at both ends so that race1 cannot match
        // race11. The Desert row accepts ten keys, five for each of two spawns.
        Assert.Matches("^" + key + "$", Clock(host).Course!.Key);
        Assert.False(host.Find("HUD/Records/Live")!.ActiveInHierarchy);

        host.Tap("start");
        host.Step();
        Assert.True(host.Find("HUD/Records/Live")!.ActiveInHierarchy);
        Assert.Equal(race, host.LabelText("HUD/Records/Live/RaceCount"));
        Assert.Equal("0.0", host.LabelText("HUD/Records/Live/Clock"));

        // "Go!" 2.25 s after the press; one second later the clock reads 1.0
        host.StepSeconds(2.25 + 1.0 - 1.0 / 60);
        // One step already ran after the tap, which is why the wait above is a sixtieth of a
        // second short. Together they make 3.25 s, and less the 2.25 s to "Go!" exactly 1.0 s
        // remains, compared in ticks so that no rounding can hide a step too many.
        Assert.Equal(GameTime.ToTicks(1.0), Clock(host).ElapsedTicks);
        Assert.Equal("1.0", host.LabelText("HUD/Records/Live/Clock"));
        // Drive was never pressed, so the clock runs while the vehicle stands still.
        Assert.Equal("0 km/h", host.LabelText("HUD/Records/Live/Speed"));
    }

    // the best medal held on the course -> the medal the HUD names next, with its time from the medals file
    [Theory]
    [InlineData(null, Medal.Bronze)]
    [InlineData(Medal.None, Medal.Bronze)]
    [InlineData(Medal.Bronze, Medal.Silver)]
    [InlineData(Medal.Silver, Medal.Gold)]
    [InlineData(Medal.Gold, Medal.Author)]
    [InlineData(Medal.Author, Medal.None)]
    public void The_hud_names_the_next_medal_up_and_its_time(Medal? held, Medal next)
    {
        var store = new MemorySaveStore();
        // Null and Medal.None are different cases: null leaves the store empty, while None stores
        // a 40 s time that earned no medal. Both aim at bronze, but only the second has a best
        // time to show.
        if (held is { } h)
        {
            new RecordBook(store).Submit("Forest/race1", GameTime.ToTicks(40), h);
        }

        var host = Load("Forest", 1, store);
        host.Tap("start");
        host.Step();
        // The medal time is read from the same content as the HUD's, so retuning the medals does
        // not break this test.
        Assert.True(MedalTimes.Of(host.Runtime.Content, host.Log).TryGet("Forest/race1", out var times));
        string expected = next == Medal.None ? "" : "Next: " + Medals.Caption(next) + " " + HudText.Time(times.Of(next));
        Assert.Equal(expected, host.LabelText("HUD/Records/Live/Next"));
        // Three shapes are possible: empty without a record, "Best 40.00" for a record without a
        // medal, and the same followed by two spaces and the medal's caption.
        Assert.Equal(held is { } m ? "Best 40.00" + (m == Medal.None ? "" : "  " + Medals.Caption(m)) : "", host.LabelText("HUD/Records/Live/Best"));
        Assert.Equal(held == Medal.Author ? "1" : "0", host.LabelText("HUD/Records/Live/Author"));
    }

    [Fact]
    public void In_the_colour_blind_set_the_player_marker_reads_blue_and_the_opponent_marker_orange()
    {
        var host = Load("Forest", 1);
        host.Tap("start");
        host.Step();
        // The palette switch is static, so it is put back even when an assertion throws; otherwise
        // later tests would run with the other colours.
        try
        {
            UiPalette.ColourBlindSafe = true;
            host.Step();
            // Compares the colours after UiPalette.Shown has mapped them, not the raw panel
            // colours. The margin of 0.3 between channels asks for a clear hue without fixing
            // exact values.
            var player = UiPalette.Shown(host.Find("HUD/Records/Live/PlayerMark")!.GetComponent<UIPanel>()!.color);
            var opponent = UiPalette.Shown(host.Find("HUD/Records/Live/OpponentMark")!.GetComponent<UIPanel>()!.color);
            Assert.True(player.B > player.R + 0.3f, $"player marker {player}");
            Assert.True(opponent.R > opponent.B + 0.3f, $"opponent marker {opponent}");
        }
        finally
        {
            UiPalette.ColourBlindSafe = false;
        }
    }

    [Fact]
    public void Hold_drive_is_shown_in_the_first_race_only_until_drive_is_held()
    {
        var store = new MemorySaveStore();
        var host = Load("Forest", 1, store);
        var hint = host.Find("HUD/Records/DriveHint")!;
        Assert.False(hint.ActiveSelf);
        host.Tap("start");
        host.Step();
        Assert.True(hint.ActiveSelf);
        // Drive goes down about 2.4 s after the start, just past "Go!". The hint must survive 0.5
        // s of holding and be gone after 1.1 s, so the limit may be tuned between those two.
        host.StepSeconds(2.4);
        host.Press("drive");
        host.StepSeconds(0.5);
        Assert.True(hint.ActiveSelf);
        host.StepSeconds(0.6);
        Assert.False(hint.ActiveSelf);

        // A new host and reset statics with the same store: the hint stays away because the store
        // remembers it.
        host = Load("Forest", 1, store);
        host.Tap("start");
        host.StepSeconds(1);
        Assert.False(host.Find("HUD/Records/DriveHint")!.ActiveSelf);
    }

    // "LIFT!" shows only where and while the careful driver lets go: within 40 m of a gated lip and over that jump's
    // speed; a slow player never sees it, and it comes back on the next race (it used to show 35 m early whatever
    // the speed, once ever)
    [Theory]
    [InlineData(99f, true)]
    [InlineData(8f, false)]
    public void Lift_shows_in_the_careful_drivers_window_while_too_fast(float cruise, bool expected)
    {
        var store = new MemorySaveStore();
        for (int run = 0; run < 2; run++)
        {
            var host = Load("Forest", 4, store);
            var lift = host.Find("HUD/Records/Lift")!;
            host.Tap("start");
            host.StepSeconds(2.3);
            var clock = Clock(host);
            var course = clock.Course!;
            var targets = LiftTargets.Of(host.Runtime.Content, host.Log).For("Forest/" + course.Course.Node.Name, clock.Player!.Name)!;
            // The index is kept with the hazard because the targets array runs parallel to
            // course.Hazards.
            var trunk = course.Hazards.Select((h, i) => (h, i)).First(x => x.h.Kind == RaceCourse.HazardKind.Trunk);
            // NaN stands for a hazard where the careful driver does not let go. No speed compares
            // as greater than NaN, so the slow row would prove nothing without this check.
            Assert.False(float.IsNaN(targets[trunk.i]), "the careful jeep lets go before race4's trunk");
            bool seen = false;
            // Runs until 5 m past the lip; the limit of 40 s ends the loop if the vehicle never
            // gets there.
            while (course.Along(clock.Player!.Position) < trunk.h.Lip + 5 && host.Seconds < 40)
            {
                // Drives like a player who obeys the sign: drive is held below the cruise speed
                // and released while "LIFT!" shows. At 99 the cruise speed hardly limits the jeep,
                // while at 8 it stays too slow for the sign.
                host.Hold("drive", clock.PlayerSpeed < cruise && !lift.ActiveSelf);
                host.Step();
                if (lift.ActiveSelf)
                {
                    seen = true;
                    float along = course.Along(clock.Player!.Position);
                    // With a window of 40 m and a lip at 200, the sign may show from 160 to 199;
                    // the last metre before the lip must be free of it.
                    Assert.InRange(along, trunk.h.Lip - LiftTargets.Window, trunk.h.Lip - 1f);
                    Assert.True(clock.PlayerSpeed > targets[trunk.i], $"shown at {clock.PlayerSpeed:F1} m/s");
                }
            }

            Assert.Equal(expected, seen);
            Assert.False(lift.ActiveSelf);
        }
    }

    // a crash where the vehicle lands on its roof: on a trunk jump's landing it brings the tip, on the start straight not
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_jump_tip_follows_the_first_crash_a_gated_jump_caused(bool onTheJump, bool tip)
    {
        var store = new MemorySaveStore();
        var host = Load("Forest", 4, store);
        var clock = Clock(host);
        var course = clock.Course!;
        var trunk = course.Hazards.First(h => h.Kind == RaceCourse.HazardKind.Trunk);
        host.Tap("start");
        // 2.5 s is past "Go!", so the race is running when the vehicle is moved.
        host.StepSeconds(2.5);
        var player = clock.Player!;
        float along = onTheJump ? trunk.Lip + 4 : 5;
        var start = course.Course.Node.Position;
        // Keeps the vehicle's own X and puts it 4 above the embankment at the chosen distance
        // along Z, counted from the course's start.
        player.Position = new Vector3(player.Position.X, start.Y + course.Course.embankment + 4, start.Z + along);
        // Half a turn about Z, the direction of travel, puts the roof down without turning the
        // vehicle round. With its velocity cleared as well, it drops where it was placed.
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        player.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        // Allows three seconds of 60 steps for the fall to be judged a crash.
        for (int i = 0; i < 180 && clock.Outcome == RaceOutcome.Open; i++)
        {
            host.Step();
        }

        Assert.Equal(RaceOutcome.Crashed, clock.Outcome);
        // One more step lets the HUD react to the outcome before the tip is read.
        host.Step();
        Assert.Equal(tip, host.Find("HUD/Records/JumpTip")!.ActiveSelf);
        // The tip must also be marked as seen in the store, and stay unmarked after a crash that
        // no jump caused.
        Assert.Equal(tip, new RecordBook(store).HasSeen(TipIds.JumpTip));
    }

    // the player drives from "Go!" and wins, or never drives and loses; the overlay shows what the race and the records say
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_results_show_the_margin_time_best_medal_and_coins_until_the_reload(bool drive)
    {
        var store = new MemorySaveStore();
        // A 30 s record without a medal gives both rows something to compare with: the win must
        // beat it, and the loss must leave it alone.
        new RecordBook(store).Submit("Forest/race1", GameTime.ToTicks(30), Medal.None);
        var host = Load("Forest", 1, store);
        var clock = Clock(host);
        host.Tap("start");
        host.StepSeconds(2.3);
        if (drive)
        {
            host.Press("drive");
        }

        // At most 2400 steps, or 40 s; a race still open after that fails the outcome check below.
        for (int i = 0; i < 60 * 40 && clock.Outcome == RaceOutcome.Open; i++)
        {
            host.Step();
        }

        host.Step();
        Assert.Equal(drive ? RaceOutcome.Won : RaceOutcome.Lost, clock.Outcome);
        Assert.True(host.Find("HUD/Records/Results")!.ActiveInHierarchy);
        var keeper = host.Find("HUD/Records")!.GetComponent<RecordKeeper>()!;
        Assert.True(keeper.Times.HasValue, "race1 has medal times");
        if (drive)
        {
            // The medal is worked out from the finish time the clock measured, so the test does
            // not depend on how fast the vehicle is.
            var medal = MedalTimes.Of(host.Runtime.Content, host.Log).MedalFor("Forest/race1", clock.FinishTicks);
            Assert.Equal("Time " + HudText.Time(clock.FinishTicks), host.LabelText("HUD/Records/Results/Time"));
            Assert.Equal("New best!  (was 30.00)", host.LabelText("HUD/Records/Results/Best"));
            Assert.Equal(medal == Medal.None ? "No medal" : Medals.Caption(medal) + " medal", host.LabelText("HUD/Records/Results/Medal"));
            Assert.Equal("+$750", host.LabelText("HUD/Records/Results/Coins"));
            Assert.StartsWith("by ", host.LabelText("HUD/Records/Results/Margin"));
            Assert.Equal(new RecordBook.Record(clock.FinishTicks, medal), keeper.Current);
        }
        else
        {
            Assert.Equal("Best 30.00", host.LabelText("HUD/Records/Results/Best"));
            Assert.Equal("No medal", host.LabelText("HUD/Records/Results/Medal"));
            Assert.Equal("+$50", host.LabelText("HUD/Records/Results/Coins"));
            Assert.Equal("a long way behind", host.LabelText("HUD/Records/Results/Margin"));
            // Reads the store through a new RecordBook, which shows that losing did not overwrite
            // the saved time.
            Assert.True(new RecordBook(store).TryGet("Forest/race1", out var kept));
            Assert.Equal(GameTime.ToTicks(30), kept.Ticks);
        }

        // the overlay is there until the reload, which comes when the finish says
        Assert.Equal(["Forest"], host.SceneLoads);
        // The wait depends on the outcome: after a win the reload falls between about 2.9 and 3.1
        // s, after a loss between about 2.6 and 2.8 s. The second "Forest" in SceneLoads is that
        // reload.
        host.StepSeconds(drive ? 2.9 : 2.6);
        Assert.True(host.Find("HUD/Records/Results")!.ActiveInHierarchy);
        host.StepSeconds(0.2);
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
    }
}
