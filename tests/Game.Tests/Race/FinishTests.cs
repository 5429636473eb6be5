/*
 * Tests how the Finish component decides a race and what follows from the decision. Most tests
 * call its OnTriggerEnter directly on a bare scene, while the last one moves real bodies into the
 * volume and lets physics report them. The immediate effects are read from static fields of
 * Finish, CoinController and AudioController and from the two text nodes; stepping the host then
 * shows the animation node and the reload. RaceContent saves the nodes under a chosen scene name,
 * because that name selects the counter a win advances.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Ads;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Race;

/// <summary>The finish line's decision, counters by scene, log line, interstitial rule and reload times.</summary>
public sealed class FinishTests
{
    /// <summary>
    /// Anim, Win and Lose start inactive, so finding one active proves the component showed it. The
    /// bodies carry no colliders and reach the finish only through direct calls; Tree has no tag,
    /// for the case that must be ignored.
    /// </summary>
    private const string Nodes = """
        [
          { "name": "FinishLine", "components": [ { "type": "BoxCollider", "isTrigger": true },
            { "type": "Finish", "anim1": "Anim", "winText": "Win", "loseText": "Lose" } ] },
          { "name": "Anim", "active": false },
          { "name": "Win", "active": false },
          { "name": "Lose", "active": false },
          { "name": "Player", "tag": "Player" },
          { "name": "Opponent", "tag": "AI" },
          { "name": "Tree" }
        ]
        """;

    private static Component FinishOf(HeadlessHost host) => host.Find("FinishLine")!.GetComponent<Finish>()!;

    /// <summary>
    /// Finish switches its collider off once the race is decided, so an enabled collider means it
    /// is still open.
    /// </summary>
    private static bool TriggerOn(HeadlessHost host) => host.Find("FinishLine")!.GetComponent<BoxCollider>()!.Enabled;

    // scene, counter before the win, counter field expected to advance, interstitial expected
    [Theory]
    [InlineData("Forest", 2, "count", true)]
    [InlineData("Forest", 1, "count", false)]
    [InlineData("Forest", 5, "count", true)]
    [InlineData("Desert", 2, "desertCount", true)]
    [InlineData("Desert", 3, "desertCount", false)]
    [InlineData("PartyModeForest", 8, "brawlCount", true)]
    [InlineData("CityFinal", 11, "cityCount", true)]
    [InlineData("Rooftops", 2, null, false)]
    public void Win_advances_the_scene_counter_and_shows_the_ad_on_multiples_of_3(string scene, int before, string? counter, bool ad)
    {
        // The ad depends on the counter after the win: 2 becomes 3 and shows it, 3 becomes 4 and
        // does not, 8 becomes 9 and 11 becomes 12. Rooftops has no counter of its own, so it shows
        // no ad even from 2.
        using var content = new RaceContent(Nodes, scene);
        var host = content.Load(scene);
        var fields = new[] { "count", "desertCount", "brawlCount", "cityCount" };
        foreach (var f in fields)
        {
            // All four counters get the same start value, so an advance of the wrong one shows up
            // below. The fields are static, hence the null instance.
            typeof(Finish).GetField(f)!.SetValue(null, before);
        }

        host.Step();
        Assert.Equal([$"init:{AdSettings.GameId}:live"], host.Ads.Calls);
        FinishOf(host).OnTriggerEnter(host.Find("Player")!);
        Assert.True(Finish.win);
        Assert.True(CoinController.coinFinish);
        Assert.True(AudioController.playStart);
        Assert.True(host.Find("Win")!.ActiveSelf);
        Assert.False(TriggerOn(host));
        Assert.Equal([250], host.Haptics.Vibrations);
        foreach (var f in fields)
        {
            Assert.Equal(f == counter ? before + 1 : before, (int)typeof(Finish).GetField(f)!.GetValue(null)!);
        }

        // the log line always holds the Forest counter
        Assert.Equal([Finish.count.ToString(System.Globalization.CultureInfo.InvariantCulture)], host.Log.Lines);

        // A disabled collider does not stop a direct call, so this checks that Finish itself turns
        // away a second body.
        FinishOf(host).OnTriggerEnter(host.Find("Opponent")!);
        Assert.False(CoinController.coinLose);

        host.StepSeconds(2);
        Assert.True(host.Find("Anim")!.ActiveSelf);
        // Together with the 2 s above this stops one frame short of 3 s, where only the initial
        // load is recorded; the next step must reload.
        host.StepSeconds(1 - 1.0 / 60);
        Assert.Single(host.SceneLoads);
        host.Step();
        Assert.Equal([scene, scene], host.SceneLoads);
        Assert.Equal(ad, host.Ads.Calls.Contains("interstitial"));
        Assert.DoesNotContain("ready:", string.Join(",", host.Ads.Calls), StringComparison.Ordinal);
    }

    [Fact]
    public void Opponent_first_is_a_loss_that_pays_50_and_reloads_at_2_7_s()
    {
        using var content = new RaceContent(Nodes, "Forest");
        var host = content.Load();
        host.Step();
        FinishOf(host).OnTriggerEnter(host.Find("Opponent")!);
        // The player comes second and must not overturn the loss or collect the win.
        FinishOf(host).OnTriggerEnter(host.Find("Player")!);
        Assert.True(CoinController.coinLose);
        Assert.False(CoinController.coinFinish);
        Assert.False(Finish.win);
        // A loss leaves the race counter at its starting value of 1.
        Assert.Equal(1, Finish.count);
        Assert.True(host.Find("Lose")!.ActiveSelf);
        Assert.False(host.Find("Win")!.ActiveSelf);
        Assert.True(AudioController.playButton1);
        Assert.Empty(host.Haptics.Vibrations);

        host.StepSeconds(1.5);
        Assert.True(host.Find("Anim")!.ActiveSelf);
        // 1.5 + 1.2 = 2.7 s, less one frame, so the reload is pinned to the following step.
        host.StepSeconds(1.2 - 1.0 / 60);
        Assert.Single(host.SceneLoads);
        host.Step();
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
        Assert.DoesNotContain("interstitial", host.Ads.Calls);
    }

    [Fact]
    public void Untagged_body_changes_nothing_and_leaves_the_volume_on()
    {
        using var content = new RaceContent(Nodes, "Forest");
        var host = content.Load();
        host.Step();
        FinishOf(host).OnTriggerEnter(host.Find("Tree")!);
        Assert.True(TriggerOn(host));
        Assert.False(Finish.win);
        Assert.False(CoinController.coinLose);
        // Longer than both the 3 s and the 2.7 s reload delay, so a reload wrongly scheduled would
        // have happened by now.
        host.StepSeconds(4);
        Assert.Single(host.SceneLoads);
    }

    // two bodies put into the volume in one frame: both are reported in the same physics step
    [Theory]
    [InlineData("Player", "Player")]
    [InlineData("AI", "AI")]
    [InlineData("Player", "AI")]
    public void Two_bodies_entering_in_one_step_decide_the_race_once(string tagA, string tagB)
    {
        // With two dollar signs a single brace is plain JSON and only double braces insert a
        // value. Both bodies start 30 units before the line, well outside the volume.
        string nodes = $$"""
            [
              { "name": "FinishLine", "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [10, 4, 2] },
                { "type": "Finish", "anim1": "Anim", "winText": "Win", "loseText": "Lose" } ] },
              { "name": "Anim", "active": false },
              { "name": "Win", "active": false },
              { "name": "Lose", "active": false },
              { "name": "A", "tag": "{{tagA}}", "position": [-2, 0, -30], "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" } ] },
              { "name": "B", "tag": "{{tagB}}", "position": [2, 0, -30], "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "BoxCollider" } ] }
            ]
            """;
        using var content = new RaceContent(nodes, "Forest");
        var host = content.Load();
        host.Step();
        // Moved only after a first step, so that both entries are new in the same physics step. At
        // x = -2 and 2 they fit side by side in the volume, which is 10 wide.
        host.Find("A")!.Position = new System.Numerics.Vector3(-2, 0, 0);
        host.Find("B")!.Position = new System.Numerics.Vector3(2, 0, 0);
        host.Step();

        Assert.False(TriggerOn(host));
        Assert.NotEqual(host.Find("Win")!.ActiveSelf, host.Find("Lose")!.ActiveSelf);
        // The counter starts at 1, so one win makes 2, while a win counted twice would make 3. For
        // the mixed pair either result is accepted, as long as text and counter agree.
        Assert.Equal(Finish.win ? 2 : 1, Finish.count);
        host.StepSeconds(4);
        Assert.Equal(["Forest", "Forest"], host.SceneLoads);
    }
}
