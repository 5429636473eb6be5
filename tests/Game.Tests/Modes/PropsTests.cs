/*
 * Puts the props of one small scene through their reactions: Dressing describes the nodes,
 * ModesContent writes them to a temporary folder and loads them into a headless host. A test
 * usually steps the host once so the components have started, then calls a prop's OnTriggerEnter
 * through Enter, so no colliders have to overlap. Outcomes are read from node activity, from the
 * live copies of the "fx" prefab and from static flags in AudioController. Those flags outlive a
 * host, and Load resets the shared state, so it has to run before a test relies on them.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Opponents;
using static TorqueDash.Game.Tests.Modes.ModesContent;

namespace TorqueDash.Game.Tests.Modes;

/// <summary>The props that react to vehicles: opponent explosion, zombie, pedestrian, ragdoll figure, confetti.</summary>
public class PropsTests
{
    /// <summary>
    /// The rotation is not the identity, so a test can tell whether an effect copy took over the
    /// marker's rotation as well as its position.
    /// </summary>
    private static object Marker(string name, float[] position) => new { name, position, rotation = new[] { 0f, 90f, 0f } };

    /// <summary>
    /// Component fields refer to nodes by path from the root and to the effect by its prefab file
    /// name, so renaming a node means changing these paths and the Find calls in the tests. The
    /// zombie has speed 0 by default, which keeps it in place while other props are tested. With
    /// target false the node still exists but is inactive.
    /// </summary>
    private static object[] Dressing(float zombieSpeed = 0, bool target = true) =>
    [
        new
        {
            name = "Opponent",
            children = new object[]
            {
                Marker("FxSpot", [1, 2, 3]),
                new { name = "Roof", components = new[] { new Dictionary<string, object> { ["type"] = "AIExplosion", ["fx1"] = "fx", ["vehicle"] = "Opponent", ["spawn"] = "Opponent/FxSpot" } } },
            },
        },
        new
        {
            name = "Zombie",
            components = new[] { new Dictionary<string, object> { ["type"] = "ZombieController", ["speed"] = zombieSpeed, ["fx1"] = "fx", ["zombie"] = "Zombie/Body", ["spawn1"] = "Zombie/FxSpot" } },
            children = new[] { new { name = "Body" }, Marker("FxSpot", [0, 1, 0]) },
        },
        new { name = "Target", tag = "zombieTarget", active = target, position = new[] { 10f, 0f, 0f } },
        new
        {
            name = "Figure",
            components = new[] { new Dictionary<string, object> { ["type"] = "Ragdoll", ["fx1"] = "fx", ["spawn1"] = "Figure/FxSpot", ["stuff"] = "Figure/Stuff" } },
            children = new[] { new { name = "Stuff" }, Marker("FxSpot", [0, 0, 0]) },
        },
        new
        {
            name = "Arch",
            components = new[] { new Dictionary<string, object> { ["type"] = "Confetti", ["confettiFX"] = "fx", ["spawn"] = "Arch/FxSpot" } },
            children = new[] { Marker("FxSpot", [0, 4, 0]) },
        },
        new
        {
            name = "Walker",
            components = new object[] { new { type = "RigidBody", mass = 70 }, new { type = "PedestrianWalk" } },
        },
    ];

    /// <summary>
    /// Single throws when the scene holds no T or several, so Dressing must keep exactly one
    /// component of each prop type.
    /// </summary>
    private static T Prop<T>(HeadlessHost host) where T : Component => host.Runtime.All<T>().Single();

    [Fact]
    public void Opponent_roof_on_the_ground_blows_it_up_once_without_rumble()
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        Enter(Prop<AIExplosion>(host), "ground");

        Assert.True(AudioController.playExplosion1);
        Assert.False(host.Find("Opponent")!.ActiveSelf);
        var copy = Assert.Single(Copies(host));
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal(host.Find("Opponent/FxSpot")!.Rotation, copy.Rotation);
        Assert.Empty(host.Haptics.Vibrations);
        // The first entry is the test's own load of "Props"; nothing after it means that losing
        // the opponent does not reload the scene.
        Assert.Empty(host.SceneLoads.Skip(1));

        // the explosion stays: it has no lifetime
        host.StepSeconds(10);
        Assert.Single(Copies(host));
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(4f, 10f)]
    [InlineData(2f, 3f)]
    public void Zombie_walks_to_its_target_at_its_speed_and_stays_on_it(float speed, float distance)
    {
        // The cases arrive after 10/2 = 5 s, 10/4 = 2.5 s and 3/2 = 1.5 s. Half a second earlier
        // the gap left must be half the speed: 1 unit at speed 2, 2 units at speed 4.
        using var content = new ModesContent(Dressing(speed));
        var host = content.Load();
        host.Find("Target")!.Position = new Vector3(distance, 0, 0);
        double arrival = distance / speed;

        host.StepSeconds(arrival - 0.5);
        Assert.Equal(speed * 0.5f, distance - host.Find("Zombie")!.Position.X, 2);

        // One frame beyond the arrival time absorbs rounding in the accumulated steps; the exact
        // comparison then demands that the zombie lands on the target instead of overshooting.
        host.StepSeconds(0.5 + 1 / 60.0);
        Assert.Equal(new Vector3(distance, 0, 0), host.Find("Zombie")!.Position);
        host.StepSeconds(2);
        Assert.Equal(new Vector3(distance, 0, 0), host.Find("Zombie")!.Position);
    }

    [Fact]
    public void Zombie_with_no_speed_only_turns_to_face_its_target()
    {
        using var content = new ModesContent(Dressing(0));
        var host = content.Load();
        host.Step(10);

        var zombie = host.Find("Zombie")!;
        Assert.Equal(Vector3.Zero, zombie.Position);
        // The target lies at x = 10 and the zombie at the origin, so facing it means a forward
        // vector of +X, compared with a tolerance because the turn is computed in floats.
        Assert.True(Vector3.Distance(Vector3.UnitX, zombie.Forward) < 1e-5f, $"forward {zombie.Forward}");
    }

    [Fact]
    public void Zombie_without_an_active_target_neither_moves_nor_turns()
    {
        // The speed of 5 matters: with the default 0 the zombie would stay put even if it wrongly
        // followed an inactive target.
        using var content = new ModesContent(Dressing(5, target: false));
        var host = content.Load();
        host.Step(60);

        var zombie = host.Find("Zombie")!;
        Assert.Equal(Vector3.Zero, zombie.Position);
        Assert.Equal(Quaternion.Identity, zombie.Rotation);
    }

    [Fact]
    public void Zombie_hit_by_a_vehicle_is_hidden_at_once_and_its_effect_lasts_4_seconds()
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        Enter(Prop<ZombieController>(host), "hit");

        Assert.False(host.Find("Zombie/Body")!.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), Assert.Single(Copies(host)).Position);
        // The two waits bracket the lifetime: the copy is still there at 3.9 s and gone at 4.0 s.
        host.StepSeconds(3.9);
        Assert.Single(Copies(host));
        host.StepSeconds(0.1);
        Assert.Empty(Copies(host));
    }

    [Fact]
    public void Ragdoll_shows_its_hit_state_and_vanishes_5_seconds_after_the_first_hit()
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        var figure = host.Find("Figure")!;
        // Dressing sets no active value on Stuff, just as on the zombie's Body, which starts
        // shown; so it is the component that hides it by the first step.
        Assert.False(host.Find("Figure/Stuff")!.ActiveSelf);

        Enter(Prop<Ragdoll>(host), "hit");
        Assert.True(host.Find("Figure/Stuff")!.ActiveSelf);
        Assert.Single(Copies(host));

        host.StepSeconds(1);
        // The second hit, at 1 s, adds a copy but must not restart the figure's countdown. At 4.9
        // s the figure still shows; at 5 s it is hidden and the first copy is gone, while the
        // second lasts until 6 s.
        Enter(Prop<Ragdoll>(host), "hit");
        Assert.Equal(2, Copies(host).Count);

        host.StepSeconds(3.9);
        Assert.True(figure.ActiveSelf);
        host.StepSeconds(0.1);
        Assert.False(figure.ActiveSelf);
        Assert.Single(Copies(host));

        // the second copy keeps its own 5 s; the hidden figure stays hidden
        host.StepSeconds(1);
        Assert.Empty(Copies(host));
        Assert.False(figure.ActiveSelf);
    }

    [Fact]
    public void Confetti_goes_off_on_every_pass_of_the_player()
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        var arch = Prop<Confetti>(host);

        Enter(arch, "Player");
        Assert.True(AudioController.playConfetti);
        // Cleared by hand, since a flag left over from the first pass would make the second check
        // succeed without a second trigger.
        AudioController.playConfetti = false;
        host.StepSeconds(1);
        Enter(arch, "Player");
        Assert.True(AudioController.playConfetti);

        host.StepSeconds(10);
        Assert.Equal(2, Copies(host).Count);
        Assert.All(Copies(host), c => Assert.Equal(new Vector3(0, 4, 0), c.Position));
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Player")]
    [InlineData("AI")]
    [InlineData("hit")]
    [InlineData("ground")]
    public void Props_ignore_bodies_without_their_tag(string tag)
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        // Each prop is spared the one tag it reacts to: "ground" skips the explosion, "hit" the
        // zombie and the ragdoll, "Player" the confetti. "Untagged" and "AI" go to all four.
        if (tag != "ground")
        {
            Enter(Prop<AIExplosion>(host), tag);
        }

        if (tag != "hit")
        {
            Enter(Prop<ZombieController>(host), tag);
            Enter(Prop<Ragdoll>(host), tag);
        }

        if (tag != "Player")
        {
            Enter(Prop<Confetti>(host), tag);
        }

        host.Step();
        Assert.Empty(Copies(host));
        Assert.True(host.Find("Opponent")!.ActiveSelf);
        Assert.True(host.Find("Zombie/Body")!.ActiveSelf);
        Assert.False(host.Find("Figure/Stuff")!.ActiveSelf);
        Assert.False(AudioController.playExplosion1 || AudioController.playConfetti);
    }

    [Fact]
    public void Pedestrian_walks_along_x_at_5_whatever_pushed_it()
    {
        using var content = new ModesContent(Dressing());
        var host = content.Load();
        host.Step();
        var body = host.Find("Walker")!.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(5, 0, 0), body.Velocity);

        // a bump and gravity between two frames are undone by the next one
        body.Velocity = new Vector3(-3, -9.8f, 2);
        host.Step();
        // The comparison covers all three axes, so the fall of -9.8 and the sideways 2 must be
        // wiped out too, not only x put back to 5.
        Assert.Equal(new Vector3(5, 0, 0), body.Velocity);
    }
}
