/*
 * Runs small JSON scenes through a headless host and checks when the engine calls component hooks,
 * resumes sequences, removes nodes and swaps scenes. The usual path is to build a TestContent,
 * take a host from it, load a scene, step whole frames and then compare what happened. Where order
 * matters, the scene's Probe and Steps components write "id:event" entries to one static journal,
 * and the test compares it with an exact list. Because that journal is shared by the whole
 * process, it has to be emptied before each test and the tests can't run side by side.
 */
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// One scene with two nodes: A holds two probes and B one, so the expected list shows the order
    /// within a node as well as across nodes.
    /// </summary>
    private const string TwoScenes = """{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "id": "a1" }, { "type": "Probe", "id": "a2" } ] }, { "name": "B", "components": [ { "type": "Probe", "id": "b" } ] } ] }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this empties the static journal
    /// in time. Without it, entries left by an earlier test would break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    private static List<string> Journal => Probe.Journal;

    [Fact]
    public void Every_awake_runs_before_any_start_and_start_before_the_first_frame_hook()
    {
        using var content = new TestContent(("scenes/s.json", TwoScenes));
        var host = content.Host();
        host.Load("s");
        host.Step(2);
        // Each phase passes over all three probes before the next phase begins, in scene order.
        // The second frame adds updates only, since awake and start run once.
        Assert.Equal(new[] { "a1:awake", "a2:awake", "b:awake", "a1:start", "a2:start", "b:start", "a1:update", "a2:update", "b:update", "a1:update", "a2:update", "b:update" }, Journal);
    }

    /// <summary>
    /// Activating Late wakes it inside the start hook of A, so late:awake directly follows a:start.
    /// Its start still comes before a:update, so Late gets its first update in the same frame as A.
    /// </summary>
    [Fact]
    public void A_node_activated_by_a_start_hook_starts_in_the_same_start_phase()
    {
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "id": "a", "activateOnStart": "Late" } ] }, { "name": "Late", "active": false, "components": [ { "type": "Probe", "id": "late" } ] } ] }"""));
        var host = content.Host();
        host.Load("s");
        host.Step();
        Assert.Equal(new[] { "a:awake", "a:start", "late:awake", "late:start", "a:update", "late:update" }, Journal);
    }

    [Fact]
    public void A_sequence_runs_its_first_step_inside_the_starting_hook_and_later_steps_on_exact_frames()
    {
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A", "components": [ { "type": "Steps", "id": "s", "wait": 0.75, "count": 3 } ] } ] }"""));
        var host = content.Host();
        host.Load("s");
        // Three seconds are 180 frames, enough to pass the end at frame 136, which is 1 + 3 x 45.
        // The entry s:step0@1 follows s:start because the sequence runs up to its first wait
        // before the hook returns.
        host.StepSeconds(3);

        // 60 Hz frames: 0.75 s is exactly 45 frames after frame 1
        Assert.Equal(new[] { "s:start", "s:step0@1", "s:step1@46", "s:step2@91", "s:end@136" }, Journal);
    }

    [Fact]
    public void Short_waits_do_not_drift_with_the_frame_rate()
    {
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A", "components": [ { "type": "Steps", "id": "s", "wait": 0.12, "count": 20 } ] } ] }"""));
        var host = content.Host();
        host.Load("s");
        // A wait of 0.12 s is 7.2 frames. Rounding each one up to 8 would end at frame 161, still
        // inside the 180 frames run here, so drift shows as a wrong frame number and not as a
        // missing entry.
        host.StepSeconds(3);

        // 20 waits of 0.12 s end 2.4 s after frame 1, i.e. at frame 145, not 20 x 8 frames later
        Assert.Equal("s:end@145", Journal[^1]);
    }

    [Fact]
    public void Deactivating_the_owner_ends_its_sequences_and_stops_its_frame_hook()
    {
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A", "components": [ { "type": "Steps", "id": "s", "nextFrame": true, "count": 10 }, { "type": "Probe", "id": "p" } ] } ] }"""));
        var host = content.Host();
        host.Load("s");
        host.Step(3);
        // Called between frames, after step2 at frame 3. The next three frames must add nothing to
        // the journal, although the sequence has seven steps left.
        host.Find("A")!.SetActive(false);
        host.Step(3);
        host.Find("A")!.SetActive(true);
        host.Step();
        // The last p:update is the only entry after reactivation: the probe doesn't wake or start
        // again, and the ended sequence doesn't resume. Within a frame, sequences continue after
        // the update hooks, hence p:update before s:step1@2.
        Assert.Equal(new[] { "p:awake", "s:start", "s:step0@1", "p:start", "p:update", "p:update", "s:step1@2", "p:update", "s:step2@3", "p:update" }, Journal);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_and_a_node_removed_in_awake_never_starts()
    {
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "id": "a" } ] }, { "name": "Dup", "components": [ { "type": "Probe", "id": "dup", "removeSelfOnAwake": true } ], "children": [ { "name": "Inner", "components": [ { "type": "Probe", "id": "inner" } ] } ] } ] }"""));
        var host = content.Host();
        host.Load("s");
        host.Step();
        // Dup asked for its own removal while waking, so it is gone once this frame ends. Its
        // child Inner goes with it and must not start either.
        Assert.Null(host.Find("Dup"));
        Assert.DoesNotContain("dup:start", Journal);
        Assert.DoesNotContain("dup:update", Journal);
        Assert.DoesNotContain("inner:start", Journal);

        var a = host.Find("A")!;
        a.Remove();
        // Remove only marks the node. Code running later in the same frame can still hold and use
        // it, and the next step completes the removal.
        Assert.True(a.IsRemovalPending);
        Assert.False(a.IsRemoved);
        host.Step();
        Assert.True(a.IsRemoved);
        Assert.Null(host.Find("A"));
    }

    [Fact]
    public void A_scene_load_happens_after_the_frame_and_survivors_keep_running_without_starting_again()
    {
        using var content = new TestContent(
            ("scenes/one.json", """{ "nodes": [ { "name": "Music", "components": [ { "type": "Probe", "id": "music", "surviveLoads": true } ] }, { "name": "Old", "components": [ { "type": "Probe", "id": "old" }, { "type": "Steps", "id": "seq", "nextFrame": true, "count": 100 } ] } ] }"""),
            ("scenes/two.json", """{ "nodes": [ { "name": "New", "components": [ { "type": "Probe", "id": "new" } ] } ] }"""));
        var host = content.Host();
        host.Load("one");
        host.Step();
        host.Runtime.LoadScene("two");
        // LoadScene only queues the swap, so the old scene stays active and findable until a frame
        // has run.
        Assert.Equal("one", host.Runtime.ActiveSceneName);
        Assert.NotNull(host.Find("Old"));
        Journal.Clear();
        host.Step();
        Assert.Equal("two", host.Runtime.ActiveSceneName);
        Assert.Null(host.Find("Old"));
        // The old scene gets one last full frame before the swap, which is why its update is in
        // the journal.
        Assert.Contains("old:update", Journal);
        Journal.Clear();
        host.Step();
        // The new node wakes in the frame after the swap. Music, kept by surviveLoads, goes
        // straight to update with no second awake or start, and it comes before the newcomer.
        Assert.Equal(new[] { "new:awake", "new:start", "music:update", "new:update" }, Journal);
        Assert.Equal(1, host.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void Background_load_reports_done_only_when_activation_is_allowed_and_a_direct_load_goes_ahead()
    {
        using var content = new TestContent(("scenes/one.json", """{ "nodes": [ { "name": "A" } ] }"""), ("scenes/two.json", """{ "nodes": [ { "name": "B" } ] }"""), ("scenes/three.json", """{ "nodes": [ { "name": "C" } ] }"""));
        var host = content.Host();
        host.Load("one");
        host.Step();
        var held = host.Runtime.LoadSceneAsync("two");
        held.AllowSceneActivation = false;
        host.Step(5);
        Assert.False(held.IsDone);
        Assert.Equal("one", host.Runtime.ActiveSceneName);

        // The held load is still waiting here, and it must not block a direct load requested after
        // it.
        host.Runtime.LoadScene("three");
        host.Step();
        Assert.Equal("three", host.Runtime.ActiveSceneName);

        // AllowSceneActivation is left untouched, so this also checks that a background load
        // activates by default, here within one frame.
        var allowed = host.Runtime.LoadSceneAsync("two");
        host.Step();
        Assert.True(allowed.IsDone);
        Assert.Equal("two", host.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_broken_scene_file_keeps_the_current_scene_and_says_why()
    {
        using var content = new TestContent(("scenes/one.json", """{ "nodes": [ { "name": "A" } ] }"""), ("scenes/two.json", """{ "nodes": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] }"""));
        var host = content.Host();
        host.Load("one");
        host.Runtime.LoadScene("two");
        // A queued load that fails doesn't throw out of the step: the fault goes to the log and
        // the running scene stays.
        host.Step();
        Assert.Equal("one", host.Runtime.ActiveSceneName);
        Assert.NotNull(host.Find("A"));
        Assert.Contains(host.Log.Lines, l => l.Contains("two.json") && l.Contains("unknown component 'Nope'"));
    }

    [Fact]
    public void Effect_copies_go_when_their_lifetime_runs_out()
    {
        using var content = new TestContent(("prefabs/fx.json", """{ "name": "Fx" }"""), ("scenes/s.json", """{ "nodes": [ { "name": "Marker", "position": [1, 2, 3] } ] }"""));
        var host = content.Host();
        host.Load("s");
        host.Step();
        var copy = host.Runtime.Instantiate(host.Runtime.Content.GetPrefab("fx"), host.Find("Marker")!, lifetimeSeconds: 4);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Position);
        // At 60 frames a second, 3.9 s are 234 frames and the last 0.1 s adds 6, which reaches the
        // 4 s lifetime at frame 240.
        host.StepSeconds(3.9);
        Assert.False(copy.IsRemoved);
        host.StepSeconds(0.1);
        Assert.True(copy.IsRemoved);
    }
}
