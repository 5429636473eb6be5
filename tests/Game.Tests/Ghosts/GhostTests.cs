/*
 * Checks the stored form of pose tracks and the ghost that a real race builds from a save. Spiral
 * makes tracks whose poses follow from a formula, and the damage tables spoil such bytes in one
 * way each. Forest resets the static state and loads a race over a given store, and HeldRace.Run
 * drives it to the finish, calling back after each frame where poses are compared. What is in the
 * store before Forest is called decides which ghost appears, so tests plant blobs, settings and
 * records first and read the store again after the race.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Tests.Ghosts;

/// <summary>Recorded runs: the stored form, damaged ones, and the ghost that replays a run in a real race.</summary>
public sealed class GhostTests
{
    /// <summary>
    /// Sample i is the pose at i / 60 seconds, in closed form, so a test can work out the expected
    /// pose from i alone: sample 60 has t = 1 and z = 40 - 20 = 20. Yaw, pitch and roll follow
    /// different curves, so swapped axes would show.
    /// </summary>
    private static GhostTrack Spiral(int samples, string vehicle = "jeep1")
    {
        var track = new GhostTrack(vehicle, 1);
        for (int i = 0; i < samples; i++)
        {
            float t = i / 60f;
            var rotation = Quaternion.CreateFromYawPitchRoll(t * 0.7f, MathF.Sin(t) * 0.4f, -t * 1.3f);
            track.Add(new Vector3(-3.5f + MathF.Sin(t) * 2, 3.4f + MathF.Cos(t * 3), 40f * t - 20f), rotation);
        }

        return track;
    }

    [Fact]
    public void A_run_reads_back_as_it_was_recorded_to_the_millimetre_and_a_minute_is_under_50_KB()
    {
        // At 60 samples a second, 3600 samples are one minute.
        var track = Spiral(3600);
        var bytes = track.ToBytes();
        Assert.True(bytes.Length < 50_000, $"{bytes.Length} bytes for a minute");
        Assert.True(GhostTrack.TryRead(bytes, out var back, out var problem), problem);
        Assert.Equal("jeep1", back!.Vehicle);
        var p = new Vector3[3600];
        var q = new Quaternion[3600];
        back.Decode(p, q);
        for (int i = 0; i < 3600; i += 7)
        {
            float t = i / 60f;
            var expected = new Vector3(-3.5f + MathF.Sin(t) * 2, 3.4f + MathF.Cos(t * 3), 40f * t - 20f);
            Assert.True(Vector3.Distance(expected, p[i]) < 0.001f, $"sample {i}: {p[i]} for {expected}");
            var rotation = Quaternion.CreateFromYawPitchRoll(t * 0.7f, MathF.Sin(t) * 0.4f, -t * 1.3f);
            // A quaternion and its negative are the same turn, so the sign of the dot product is
            // dropped; a result of 1 means equal rotations.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, q[i])) > 0.99999f, $"sample {i}: {q[i]} for {rotation}");
        }

        // stored again, the bytes are the same: what a replay shows is exactly what was kept
        Assert.Equal(bytes, back.ToBytes());
    }

    /// <summary>
    /// Each case spoils a good track in one place. The offsets follow the header: the file mark is
    /// in bytes 0 to 3, the version is at byte 4, and byte 6 falls in the vehicle name. A change of
    /// the header's layout has to be followed here.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "another file", b => [.. "PK\u0003\u0004"u8, .. b[4..]] },
        { "a later version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "cut in a sample", b => b[..^3] },
        { "cut in the header", b => b[..12] },
        { "a sample too many", b => [.. b, .. new byte[10]] },
        { "a bad vehicle name", b => { var c = (byte[])b.Clone(); c[6] = 0xff; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_run_does_not_read(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Spiral(30).ToBytes());
        Assert.False(GhostTrack.TryRead(bytes, out _, out var problem), what);
        // A refusal has to come with a reason.
        Assert.NotEmpty(problem);
    }

    private static HeadlessHost Forest(SaveStore store, int count = 1, int car = 0)
    {
        var content = GameAssembly.OpenContent();
        // The reset comes before the two static fields are set, and both are set before Load. The
        // count picks the course: 1 races "Forest/race1" and 2 races "Forest/race2".
        SharedState.ResetAll();
        Finish.count = count;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, 1, saveStore: store);
        host.Load("Forest");
        host.StepSeconds(1);
        return host;
    }

    private static RaceClock Clock(HeadlessHost host) => host.Find("HUD/Records")!.GetComponent<RaceClock>()!;

    [Fact]
    public void A_ghost_raced_again_from_its_inputs_shows_the_recorded_poses_exactly_even_with_another_vehicle_and_takes_no_part_in_physics()
    {
        var store = new MemorySaveStore();
        var host = Forest(store);
        HeldRace.Run(host);
        Assert.Equal(RaceOutcome.Won, Clock(host).Outcome);
        var recorded = host.Find("HUD/Records")!.GetComponent<GhostRecorder>()!.Track!;
        Assert.True(store.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race1", out var stored));
        Assert.True(StoredGhost.TryRead(stored, out _, out var run, out var problem), problem);
        Assert.NotNull(run);
        var poses = new Vector3[recorded.Count];
        var turns = new Quaternion[recorded.Count];
        // Decoded from the first race's own recorder, so the second race is held against what was
        // really driven and not against its own replay.
        recorded.Decode(poses, turns);

        // the next attempt at the same course, in the fiesta: the jeep's ghost drives the recorded run
        host = Forest(store, car: 4);
        var ghost = host.Find("HUD/Records")!.GetComponent<GhostCar>()!;
        Assert.Equal("jeep1", ghost.Vehicle);
        var node = ghost.Ghost!;
        Assert.True(node.ActiveInHierarchy);
        // A collider or a body on the ghost would let it touch the player's car, so the whole tree
        // under the node is searched, not just its top.
        Assert.DoesNotContain(Descendants(node).SelectMany(n => n.Components), c => c is Collider or RigidBody or WheelCollider);
        Assert.All(Descendants(node).SelectMany(n => n.Components).OfType<MeshRenderer>(), m => Assert.True(m.color.A < 0.5f));
        Assert.True(Descendants(node).SelectMany(n => n.Components).OfType<MeshRenderer>().Count() >= 8, "a body and four wheels");

        var clock = Clock(host);
        int compared = 0;
        HeldRace.Run(host, () =>
        {
            // The sample due at this tick, rounded down; the guard below keeps it inside the
            // decoded arrays and inside the open race.
            long k = clock.ElapsedTicks / GhostTrack.SampleTicks;
            if (clock.GoTick >= 0 && k < poses.Length && clock.Outcome == RaceOutcome.Open)
            {
                Assert.Equal(poses[k], node.Position);
                Assert.Equal(turns[k], node.Rotation);
                compared++;
            }
        });
        // Guards against an empty pass: if the condition in the callback were hardly ever met, the
        // exact comparisons would prove nothing.
        Assert.True(compared > poses.Length / 2, $"{compared} of {poses.Length} poses seen");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void The_ghosts_setting_turns_the_ghost_off(string? setting, bool shown)
    {
        var store = new MemorySaveStore();
        // With null no row is written, so that case checks the default, which is to show the
        // ghost.
        if (setting is not null)
        {
            store.Table("settings").SetText("ghosts", setting);
        }

        store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race2", Spiral(120, "fiesta").ToBytes());
        var host = Forest(store, count: 2);
        var ghost = host.Find("HUD/Records")!.GetComponent<GhostCar>()!;
        Assert.Equal(shown, ghost.Ghost is not null);
        // Switching the ghost off is a choice and not a fault, so none of the cases may log a
        // line.
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// A small well-formed run: start at step 60, drive down from step 400 with no release, finish
    /// at step 2600. It carries the identity of the current build, so in the cases below the damage
    /// is the only reason to skip it.
    /// </summary>
    private static byte[] Inputs() => new InputRun(new TrialCourse("Forest", 1, 1), 0, 0, BuildIdentity.Of(GameAssembly.OpenContent()),
        [new RunEvent(60, RunInput.Start), new RunEvent(400, RunInput.DriveDown)], 2600, opponents: RunOpponents.Normal).ToBytes();

    // a pose track from an older save, or a run kept as inputs, damaged
    public static TheoryData<string, Func<byte[]>> Damaged => new()
    {
        { "poses cut short", () => Spiral(120).ToBytes()[..^4] },
        { "inputs with a byte changed", () => { var b = Inputs(); b[3] ^= 0x10; return b; } },
        { "inputs cut short", () => Inputs()[..^1] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_ghost_is_skipped_with_one_line_and_the_race_runs_and_records(string what, Func<byte[]> damaged)
    {
        var store = new MemorySaveStore();
        var other = Spiral(60).ToBytes();
        store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race1", damaged());
        // A good ghost of another course lies beside the damaged one, to show that skipping one
        // entry leaves its neighbour byte for byte as it was.
        store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race2", other);
        var host = Forest(store);
        Assert.Null(host.Find("HUD/Records")!.GetComponent<GhostCar>()!.Ghost);
        Assert.Contains("Forest/race1", Assert.Single(host.Log.Lines));
        Assert.True(store.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race2", out var untouched) && untouched.SequenceEqual(other), what);
        HeldRace.Run(host);
        Assert.True(new RecordBook(store).TryGet("Forest/race1", out _));
        Assert.True(store.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race1", out var fresh));
        // No best time was stored, so the win is a new best and its run takes the place of the
        // damaged bytes.
        Assert.True(StoredGhost.TryRead(fresh, out _, out var run, out var problem), problem);
        Assert.NotNull(run);
    }

    // what a hand-edited or foreign save may hold under a course's ghost: each is skipped with one line, before it is read
    public static TheoryData<string, Action<MemorySaveTable>, string> StoredNotAsRuns => new()
    {
        { "text", t => t.SetText("Forest/race1", "TDGH a run, as text"), "stored as text" },
        { "a whole number", t => t.SetOther("Forest/race1", 5), "stored as integer" },
        { "over an hour of samples", t => t.SetBlob("Forest/race1", new byte[GhostTrack.MaxBytes + 1]), "more than" },
    };

    [Theory]
    [MemberData(nameof(StoredNotAsRuns))]
    public void A_ghost_stored_as_something_else_or_too_long_is_skipped_with_one_line(string what, Action<MemorySaveTable> store, string expected)
    {
        var save = new MemorySaveStore();
        // The cases take the in-memory table type for SetOther, which plants a value that is
        // neither text nor blob.
        store((MemorySaveTable)save.Table(RecordKeeper.GhostTable));
        var host = Forest(save);
        Assert.Null(host.Find("HUD/Records")!.GetComponent<GhostCar>()!.Ghost);
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains("Forest/race1", line);
        Assert.Contains(expected, line);
        // The limit catches a message that quotes a huge stored value in full.
        Assert.True(line.Length < 300, what);
    }

    // a best time no finish can have made: it is dropped with one line, the next finish is a new best and keeps its ghost
    [Theory]
    [InlineData("1 gold", "under half")]
    [InlineData("2160001 author", "over an hour")]
    public void An_impossible_best_time_is_dropped_and_the_next_finish_replaces_it_with_its_ghost(string stored, string expected)
    {
        var save = new MemorySaveStore();
        // The text is a time in ticks and then a medal. At 600 ticks a second an hour is 2160000
        // ticks, so 2160001 is one tick too long, and 1 is too short for a finish.
        save.Table(RecordBook.TableName).SetText("Forest/race1", stored);
        var host = Forest(save);
        HeldRace.Run(host);
        Assert.Equal(RaceOutcome.Won, Clock(host).Outcome);
        Assert.Contains(expected, Assert.Single(host.Log.Lines, l => l.StartsWith("records:", StringComparison.Ordinal)));
        Assert.True(host.Find("HUD/Records")!.GetComponent<RecordKeeper>()!.NewBest);
        Assert.True(new RecordBook(save).TryGet("Forest/race1", out var record));
        // The kept record must be the finish just driven: had the stored 1 tick still counted as
        // the best, no finish could have beaten it.
        Assert.Equal(Clock(host).FinishTicks, record.Ticks);
        Assert.True(save.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race1", out _));
    }

    /// <summary>
    /// The node itself comes first, then each child's subtree in depth. The sequence is lazy, so
    /// each use walks the tree again.
    /// </summary>
    private static IEnumerable<SceneNode> Descendants(SceneNode node) =>
        new[] { node }.Concat(node.Children.SelectMany(Descendants));
}
