/*
 * Builds small physics scenes from JSON, steps a host through simulated seconds and checks where
 * the nodes end up. Each test follows the same path: load, let the bodies join the world or
 * settle, change a velocity, position or active state through the node or its RigidBody, step
 * again and measure. Expected positions follow from the box sizes and centres in the scene, with
 * small ranges for solver error. The last test instead compares two runs with each other exactly.
 */
using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The ground is tilted by 3 degrees and the box, sphere and capsule fall from different
    /// heights with small sideways offsets, so they meet at uneven contacts rather than stacking
    /// neatly.
    /// </summary>
    private const string Stack = """
    { "nodes": [
      { "name": "Ground", "position": [0, -0.5, 0], "rotation": [0, 0, 3], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
      { "name": "A", "position": [0, 2, 0], "rotation": [10, 20, 30], "components": [ { "type": "RigidBody", "mass": 5 }, { "type": "BoxCollider", "size": [1, 1, 1] } ] },
      { "name": "B", "position": [0.3, 4, 0.2], "components": [ { "type": "RigidBody", "mass": 2 }, { "type": "SphereCollider", "radius": 0.5 } ] },
      { "name": "C", "position": [-0.4, 6, 0], "components": [ { "type": "RigidBody", "mass": 1 }, { "type": "CapsuleCollider", "radius": 0.3, "height": 1.5 } ] }
    ] }
    """;

    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_scaled_static_ground()
    {
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [
          { "name": "Ground", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "BoxCollider" } ] },
          { "name": "Box", "position": [5, 3, 5], "components": [ { "type": "RigidBody", "mass": 10 }, { "type": "BoxCollider", "size": [1, 1, 1], "center": [0, 0.5, 0] } ] }
        ] }
        """));
        var host = content.Host();
        host.Load("s");
        host.StepSeconds(3);
        var box = host.Find("Box")!;

        // the collider is raised by its centre, so the node rests on the ground surface
        Assert.InRange(box.Position.Y, -0.03f, 0.03f);
        // The box was dropped at x = 5 on level ground, so it must not drift sideways while
        // settling.
        Assert.InRange(box.Position.X, 4.99f, 5.01f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Velocity_written_before_and_after_joining_the_world_is_what_the_body_moves_with()
    {
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [ { "name": "Ball", "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "SphereCollider" } ] } ] }
        """));
        var host = content.Host();
        host.Load("s");
        var rb = host.Find("Ball")!.GetComponent<RigidBody>()!;
        // Written after the load but before the first step, so it must survive the body's joining
        // the world. With gravity off, 2 units per second for one second ends near x = 2.
        rb.Velocity = new Vector3(2, 0, 0);
        host.StepSeconds(1);
        Assert.InRange(host.Find("Ball")!.Position.X, 1.9f, 2.1f);
        rb.Velocity = new Vector3(0, 0, -3);
        // The new velocity must read back at once, before a step has applied it.
        Assert.Equal(new Vector3(0, 0, -3), rb.Velocity);
        host.StepSeconds(1);
        Assert.InRange(host.Find("Ball")!.Position.Z, -3.1f, -2.9f);
    }

    [Fact]
    public void A_static_collider_follows_its_node_and_a_moved_dynamic_node_teleports_its_body()
    {
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [10, 1, 10] } ] },
          { "name": "Box", "position": [0, 0.5, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] }
        ] }
        """));
        var host = content.Host();
        host.Load("s");
        // The box settles first, so the move below acts on a body that is already simulated and
        // resting.
        host.StepSeconds(1);
        // Floor and box move by the same 100 units. If the floor's collider stayed behind, the box
        // would fall; if the box's body stayed behind, its x would not be near 100.
        host.Find("Floor")!.Position = new Vector3(100, -0.5f, 0);
        host.Find("Box")!.Position = new Vector3(100, 0.5f, 0);
        host.StepSeconds(1);
        var box = host.Find("Box")!;
        Assert.InRange(box.Position.X, 99.9f, 100.1f);
        // The floor's top is at -0.5 + 0.5 = 0 and the box is one unit high, so its centre rests
        // at 0.5.
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_kinematic_node_moved_from_outside_takes_its_body_there_and_no_further()
    {
        // the pusher's front at z = 0.5, the ball's back at z = 2.1: a 1 m move leaves 0.6 m between them
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [
          { "name": "Pusher", "components": [ { "type": "RigidBody", "isKinematic": true, "useGravity": false }, { "type": "BoxCollider" } ] },
          { "name": "Ball", "position": [0, 0, 2.6], "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "SphereCollider", "radius": 0.5 } ] }
        ] }
        """));
        var host = content.Host();
        host.Load("s");
        // Both bodies are simulated before the move, so it is a change of place and not a starting
        // position.
        host.StepSeconds(0.5);
        host.Find("Pusher")!.Position = new Vector3(0, 0, 1);
        // A full second gives a pusher that kept its speed time to cross the gap and hit the ball.
        host.StepSeconds(1);

        var ball = host.Find("Ball")!;
        Assert.InRange(ball.Position.Z, 2.59f, 2.61f);
        Assert.True(ball.GetComponent<RigidBody>()!.Velocity.Length() < 0.01f, "the pusher went past its node and struck the ball");
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_nothing_rests_on_it()
    {
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [
          { "name": "Shelf", "position": [0, 1, 0], "components": [ { "type": "RigidBody", "isKinematic": true }, { "type": "BoxCollider", "size": [4, 0.2, 4] } ] },
          { "name": "Box", "position": [0, 1.6, 0], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] }
        ] }
        """));
        var host = content.Host();
        host.Load("s");
        host.StepSeconds(1);
        // Shows that the shelf really carried the box first: its top is at 1 + 0.1 = 1.1, and half
        // a box more gives 1.6.
        Assert.InRange(host.Find("Box")!.Position.Y, 1.55f, 1.65f);
        host.Find("Shelf")!.SetActive(false);
        host.StepSeconds(1);
        // From 1.6 to below -2 is a drop of more than 3.6 units in one second, which a box still
        // held or slowed by the shelf would not make.
        Assert.True(host.Find("Box")!.Position.Y < -2f);
    }

    [Fact]
    public void The_same_scene_built_twice_gives_bit_identical_transforms()
    {
        using var content = new TestContent(("scenes/s.json", Stack));
        var first = Run(content);
        var second = Run(content);
        // Positions and rotations are compared without a tolerance, so any difference in the order
        // of bodies or contacts that changes a result fails the test.
        Assert.Equal(first, second);

        static List<(Vector3, Quaternion)> Run(TestContent content)
        {
            // Each run gets a new host over the same content, so nothing simulated in the first
            // run carries over through the host.
            var host = content.Host();
            host.Load("s");
            // Five seconds take the bodies through falling and contact, where a difference in
            // solving order would show; free fall alone would hardly reveal one.
            host.StepSeconds(5);
            return new[] { "A", "B", "C" }.Select(n => (host.Find(n)!.Position, host.Find(n)!.Rotation)).ToList();
        }
    }
}
