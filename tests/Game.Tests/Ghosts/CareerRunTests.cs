/*
 * Runs career races on a headless host over an in-memory save store, then checks what the store
 * holds for the course and which ghost the next race shows. Career resets the static state, picks
 * the race and the vehicle, and loads the scene; HeldRace.Run starts the race and steps it to its
 * end; Parts and StoredRun fetch the live components and the stored run to compare. Handing the
 * same store to a second Career call stands for a later race of the same player. Because the
 * race's choices live in static fields, a test finishes with one host before it makes the next.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Settings;
using TorqueDash.Game.Trial;

namespace TorqueDash.Game.Tests.Ghosts;

/// <summary>A career win keeps its run as inputs: small, raced again with its opponents, and older pose ghosts still shown.</summary>
public sealed class CareerRunTests
{
    private static readonly Engine.Content.ContentLibrary content = GameAssembly.OpenContent(Engine.Content.ContentLibrary.DefaultRoot);

    /// <summary>A career race of the scene at that counter; <paramref name="drawsBefore"/> draws stand for the races before it.</summary>
    private static HeadlessHost Career(SaveStore store, string scene, int counter, int car = 0, int drawsBefore = 0)
    {
        // Static state outlives a host, so it is reset before the counter and the vehicle are
        // written, and both are written before Load builds the race from them.
        SharedState.ResetAll();
        RaceModes.SetCounter(scene, counter);
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1, saveStore: store);
        // The drawn values are thrown away: only the generator's position matters, and it has to
        // move before Load.
        for (int i = 0; i < drawsBefore; i++)
        {
            host.Runtime.Random.Next(0, 7);
        }

        host.Load(scene);
        host.StepSeconds(1);
        return host;
    }

    private static RaceParts Parts(HeadlessHost host)
    {
        // The null-forgiving marks check nothing: without a loaded race scene the missing node
        // throws here, while a missing component only shows where a test first uses it.
        var records = host.Find("HUD/Records")!;
        return new(records.GetComponent<RaceClock>()!, records.GetComponent<GhostRecorder>()!, records.GetComponent<RunRecorder>()!, records.GetComponent<GhostCar>()!);
    }

    private sealed record RaceParts(RaceClock Clock, GhostRecorder Poses, RunRecorder Inputs, GhostCar Ghost);

    /// <summary>
    /// An older pose ghost reads without a problem too, so the null check on the poses is what
    /// proves that the win was kept as inputs.
    /// </summary>
    private static InputRun StoredRun(SaveStore store, string key)
    {
        Assert.True(store.Table(RecordKeeper.GhostTable).TryGetBlob(key, out var bytes), $"no ghost stored for {key}");
        Assert.True(StoredGhost.TryRead(bytes, out var poses, out var run, out var problem), problem);
        Assert.Null(poses);
        return run!;
    }

    // every race scene, with draws before it (the Desert's land, jump and opponents come from wherever the generator stands) and each strength
    public static TheoryData<string, int, int, int, string> Wins => new()
    {
        { "Forest", 1, 0, 0, "normal" },
        { "Forest", 3, 4, 5, "fierce" },
        { "Desert", 1, 0, 3, "relaxed" },
        { "Desert", 2, 3, 11, "normal" },
        { "PartyModeForest", 2, 0, 2, "fierce" },
        { "CityFinal", 1, 0, 0, "normal" },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void A_career_win_keeps_its_inputs_under_a_kilobyte_a_minute_and_races_again_to_the_recorded_step_and_poses(
        string scene, int counter, int car, int drawsBefore, string opponents)
    {
        var store = new MemorySaveStore();
        store.Table(SettingKeys.Table).SetText(SettingKeys.Opponents.Key, opponents);
        var host = Career(store, scene, counter, car, drawsBefore);
        var parts = Parts(host);
        HeldRace.Run(host);
        Assert.Equal(RaceOutcome.Won, parts.Clock.Outcome);

        var key = parts.Clock.Course!.Key;
        Assert.True(store.Table(RecordKeeper.GhostTable).TryGetBlob(key, out var bytes));
        // Steps run at 120 a second, so dividing by 120 and by 60 gives minutes: 3600 steps are
        // half a minute and allow fewer than 512 bytes.
        double minutes = parts.Inputs.Step / 120.0 / 60.0;
        Assert.True(bytes.Length < 1024 * minutes, $"{bytes.Length} bytes for {minutes * 60:0.0} s of race");

        var run = StoredRun(store, key);
        Assert.Equal(parts.Inputs.Watch!.CrossedStep, run.FinishStep);
        Assert.Equal(RunOpponentsSetting.Read(store), run.Opponents);

        // raced again out of sight, as the next race's ghost is: the same crossing and every pose the race recorded
        var track = GhostSimulation.Track(host.Runtime, run, out int finish);
        Assert.Equal(run.FinishStep, finish);
        var recorded = parts.Poses.Track!;
        // The byte forms are compared, so a single differing sample anywhere in the track fails
        // the test.
        Assert.Equal(recorded.ToBytes(), track!.ToBytes());
    }

    [Fact]
    public void A_time_trial_with_no_run_of_its_own_races_the_career_ghost()
    {
        var store = new MemorySaveStore();
        var host = Career(store, "Forest", 1, car: 4);
        HeldRace.Run(host);

        // The session is made before the scene loads again, on the same host and store, so the
        // trial is already in force when the race looks for a ghost.
        var session = TrialSession.ForPlayer(host.Runtime, new TrialCourse("Forest", 1, 1));
        host.Load("Forest");
        host.StepSeconds(1);
        var ghost = Parts(host).Ghost;
        Assert.NotNull(ghost.Ghost);
        Assert.Equal("fiesta", ghost.Vehicle);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("ghost", StringComparison.Ordinal) || l.Contains("run of", StringComparison.Ordinal));
        session.End();
    }

    /// <summary>
    /// A straight line along z in which sample i stands at 0.3 * i, so sample 100 is at z = 30 and
    /// a test can work out a pose without decoding the track.
    /// </summary>
    private static GhostTrack Line(int samples)
    {
        var track = new GhostTrack("fiesta", 1);
        for (int i = 0; i < samples; i++)
        {
            track.Add(new Vector3(0, 1, i * 0.3f), Quaternion.Identity);
        }

        return track;
    }

    [Fact]
    public void An_old_pose_ghost_still_shows_and_gives_way_to_the_inputs_of_a_new_best()
    {
        var store = new MemorySaveStore();
        var old = Line(600);
        store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race1", old.ToBytes());
        var host = Career(store, "Forest", 1);
        var ghost = Parts(host).Ghost;
        Assert.Equal("fiesta", ghost.Vehicle);
        Assert.NotNull(ghost.Ghost);
        Assert.Empty(host.Log.Lines);

        var clock = Parts(host).Clock;
        int seen = 0;
        HeldRace.Run(host, () =>
        {
            // Whole-number division picks the latest sample due at this tick.
            long k = clock.ElapsedTicks / GhostTrack.SampleTicks;
            if (clock.GoTick >= 0 && k < old.Count - 1 && clock.Outcome == RaceOutcome.Open)
            {
                Assert.True(Vector3.Distance(new Vector3(0, 1, k * 0.3f), ghost.Ghost!.Position) < 0.001f, $"sample {k}: {ghost.Ghost!.Position}");
                seen++;
            }
        });
        // The callback skips frames before "Go!" and past the track's end, so this count proves
        // that its comparison really ran.
        Assert.True(seen > 300, $"{seen} poses seen");
        Assert.True(host.Find("HUD/Records")!.GetComponent<RecordKeeper>()!.NewBest);
        Assert.Equal(0, StoredRun(store, "Forest/race1").Vehicle);
    }

    [Fact]
    public void A_run_of_another_build_shows_no_ghost_with_one_line_and_the_next_win_replaces_it_even_when_slower()
    {
        var store = new MemorySaveStore();
        var host = Career(store, "Forest", 2);
        HeldRace.Run(host);
        var mine = StoredRun(store, "Forest/race2");
        // XOR with a mask that is not zero always gives a different build value. The rest is
        // copied from the real run, which leaves the build as the only reason to refuse it.
        var other = new InputRun(mine.Course, mine.Vehicle, mine.Upgrade, (ushort)(mine.Build ^ 0x5A5A), mine.Events, mine.FinishStep, opponents: mine.Opponents);
        store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race2", other.ToBytes());

        // the same race again: the same time, no new best
        host = Career(store, "Forest", 2);
        Assert.Null(Parts(host).Ghost.Ghost);
        Assert.Contains("another build", Assert.Single(host.Log.Lines));
        HeldRace.Run(host);
        // Equal inputs give an equal time, so this is no new best, yet the stored run is replaced
        // because this build could not race the old one.
        Assert.False(host.Find("HUD/Records")!.GetComponent<RecordKeeper>()!.NewBest);
        Assert.True(StoredRun(store, "Forest/race2").SameBuild(content));

        host = Career(store, "Forest", 2);
        Assert.NotNull(Parts(host).Ghost.Ghost);
    }
}
