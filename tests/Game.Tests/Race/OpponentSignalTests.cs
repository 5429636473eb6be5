/*
 * Tests the opponent components on a small hand-built scene instead of a shipped one. Scene hangs
 * the five vehicle nodes and the component under test below one "Opponents" root, and the tests
 * then step the host or call the trigger hooks directly. Results are read from the static drive
 * and brake flags, which the tests also set beforehand to stand for leftovers. Those flags must be
 * set after Scene, because it resets the shared state.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Race;

/// <summary>The opponent draw, its release on "start" and "Go!", and the crosswalk hold.</summary>
public sealed class OpponentSignalTests
{
    /// <summary>
    /// The order here is the child order and the index into activeBefore; it differs from the draw
    /// order, where 2 is the fiesta and not the monster jeep.
    /// </summary>
    private static readonly string[] opponentNames = ["jeep1", "boxTruck1", "monsterJeep", "monsterBoxTruck", "fiesta"];

    /// <summary>
    /// Without activeBefore every vehicle starts active. The array is indexed by opponentNames, so
    /// it needs five entries.
    /// </summary>
    private static (HeadlessHost Host, SceneNode Root) Scene(int seed, Component component, bool[]? activeBefore = null)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed);
        // The scene has no button nodes, so a tap on "start" must count without a visible one.
        host.Input.RequireVisibleButton = false;
        var root = new SceneNode("Opponents");
        for (int i = 0; i < opponentNames.Length; i++)
        {
            var n = new SceneNode(opponentNames[i]);
            n.SetActive(activeBefore?[i] ?? true);
            root.AddChild(n);
            if (component is AIController)
            {
                // The field is looked up by the vehicle's name, so each entry of opponentNames
                // must match a public field of AIController; a renamed field ends in a null
                // reference here.
                typeof(AIController).GetField(opponentNames[i])!.SetValue(component, n);
            }
        }

        // Attached only once the vehicles and fields are in place, and before the root joins the
        // runtime, so its start hook finds them filled.
        root.AddComponent(component);
        host.Runtime.AddRoot(root);
        return (host, root);
    }

    public static TheoryData<int, string> Draws()
    {
        // the draw table: 0 jeep, 1 box truck, 2 fiesta, 3 monster jeep, 4 monster box truck
        var byDraw = new[] { "jeep1", "boxTruck1", "fiesta", "monsterJeep", "monsterBoxTruck" };
        var data = new TheoryData<int, string>();
        var seen = new HashSet<int>();
        // Seeds are tried from 1 upwards and one that repeats a draw is skipped, which gives
        // exactly five rows, one per opponent.
        for (int seed = 1; seen.Count < 5; seed++)
        {
            // Repeats the draw outside the host, so the rows hold only while the component's draw
            // is the first one taken from an equally seeded generator. A seed that gives 3 expects
            // "monsterJeep".
            int r = new Random(seed).Next(0, 5);
            if (seen.Add(r))
            {
                data.Add(seed, byDraw[r]);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Draws))]
    public void Draw_leaves_exactly_the_drawn_opponent_active(int seed, string expected)
    {
        // Starting from all on shows that the others are switched off, and from all off that the
        // drawn one is switched on.
        foreach (var before in new[] { new[] { true, true, true, true, true }, new[] { false, false, false, false, false } })
        {
            var (host, root) = Scene(seed, new AIController(), before);
            AIController.AIdrive = true;
            AIController.AIbrake = true;
            host.Step();
            foreach (var name in opponentNames)
            {
                Assert.Equal(name == expected, root.Find(name)!.ActiveSelf);
            }

            // the start hook lowers the drive flag only; a carried-over hold stays until "start"
            Assert.False(AIController.AIdrive);
            Assert.True(AIController.AIbrake);
            host.Tap("start");
            Assert.True(AIController.AIdrive);
            Assert.False(AIController.AIbrake);
        }
    }

    [Fact]
    public void Second_opponent_is_released_one_frame_after_go_and_consumes_the_pulse()
    {
        var (host, _) = Scene(1, new AI2());
        StartRace.letsgo = true;
        AI2.AIdrive = true;
        // This first step lowers both leftovers: a pulse raised before the start releases nobody.
        host.Step();
        Assert.False(AI2.AIdrive);
        Assert.False(StartRace.letsgo);

        host.Step(10);
        Assert.False(AI2.AIdrive);
        AI2.AIbrake = true;
        StartRace.letsgo = true;
        host.Step();
        Assert.True(AI2.AIdrive);
        Assert.False(AI2.AIbrake);
        Assert.False(StartRace.letsgo);

        // only start hooks lower it again
        host.Step(30);
        Assert.True(AI2.AIdrive);
    }

    // tag of the body, whether it holds and releases the opponent
    [Theory]
    [InlineData("person", true)]
    [InlineData("zombies", true)]
    [InlineData("AI", false)]
    [InlineData("Player", false)]
    [InlineData("Untagged", false)]
    public void Crosswalk_holds_while_a_walker_is_inside_and_releases_when_it_leaves(string tag, bool holds)
    {
        var walk = new AICrosswalk();
        var (host, root) = Scene(1, walk);
        var walker = new SceneNode("Walker") { Tag = tag };
        root.AddChild(walker);
        host.Step();
        AIController.AIdrive = true;
        AIController.AIbrake = false;

        ((Component)walk).OnTriggerStay(walker);
        // For "person" the flags turn to drive off and brake on; for "AI" they keep the values set
        // above.
        Assert.Equal(!holds, AIController.AIdrive);
        Assert.Equal(holds, AIController.AIbrake);

        // a leave before the start press leaves a waiting opponent waiting; after it, it releases
        foreach (bool started in new[] { false, true })
        {
            // The waiting state is set again each round, so a release can only come from the call
            // below. "person" is released in the second round only, "Player" in neither.
            PlayerController.canDrive = started;
            AIController.AIdrive = false;
            AIController.AIbrake = true;
            ((Component)walk).OnTriggerExit(walker);
            Assert.Equal(holds && started, AIController.AIdrive);
            Assert.Equal(!(holds && started), AIController.AIbrake);
        }
    }
}
