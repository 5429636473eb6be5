/*
 * Sends walkers through a trigger box that carries AICrosswalk, in small scenes built from
 * anonymous objects, and reads the static AIController flags that hold or release the opponent.
 * One test uses a dynamic body with PedestrianWalk under different tags, the other a kinematic
 * zombie with a trigger collider. Both step frame by frame, sample the flags while the walker is
 * near the middle, and check place and flags once it has left. They also set the static
 * PlayerController.canDrive, on which the release depends.
 */
using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Opponents;

namespace TorqueDash.Game.Tests.Modes;

/// <summary>Walkers in the real physics world: what the crosswalks see of them.</summary>
public class CrossingTests
{
    /// <summary>
    /// Everything lies along x: the walker starts at -12, meets the crate at -6 and then enters the
    /// crossing, whose box spans -4 to 4. The road's top is at y = 0, so the crate rests on it.
    /// </summary>
    private static object[] Street(string walkerTag) =>
    [
        new
        {
            name = "Road", tag = "ground", position = new[] { 0f, -0.5f, 0f },
            components = new[] { new { type = "BoxCollider", size = new[] { 60f, 1f, 20f } } },
        },
        new
        {
            name = "Crossing", position = new[] { 0f, 1f, 0f },
            components = new object[] { new { type = "BoxCollider", isTrigger = true, size = new[] { 8f, 2f, 4f } }, new { type = "AICrosswalk" } },
        },
        new
        {
            // a parked crate in the walker's way: it gets shoved, the walker keeps its pace
            name = "Crate", position = new[] { -6f, 0.5f, 0f },
            components = new object[] { new { type = "RigidBody", mass = 20 }, new { type = "BoxCollider", size = new[] { 1f, 1f, 1f } } },
        },
        new
        {
            name = "Walker", tag = walkerTag, position = new[] { -12f, 1f, 0f },
            components = new object[]
            {
                new { type = "RigidBody", mass = 70, useGravity = false },
                new { type = "CapsuleCollider", radius = 0.4f, height = 1.8f },
                new { type = "PedestrianWalk" },
            },
        },
    ];

    /// <summary>
    /// The tag alone decides: the untagged walker takes the same path through the same box and must
    /// leave the opponent unheld.
    /// </summary>
    [Theory]
    [InlineData("person", true)]
    [InlineData("zombies", true)]
    [InlineData("Untagged", false)]
    public void Walker_holds_the_opponent_while_on_the_crossing_and_releases_it_on_leaving(string tag, bool holds)
    {
        using var content = new ModesContent(Street(tag));
        var host = content.Load();
        var walker = host.Find("Walker")!;
        var body = walker.GetComponent<RigidBody>()!;
        bool heldOnCrossing = false;
        PlayerController.canDrive = true; // the start press has been given

        // 6 s at 5 m/s lead from -12 to about 18, far beyond the box's edge at 4, so the walker
        // has left before the final asserts.
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            host.Step();
            // Exact on every frame, so pushing the crate may not slow or turn the walker even for
            // a moment.
            Assert.Equal(new Vector3(5, 0, 0), body.Velocity);
            // Samples well inside the box, away from the edges where entering and leaving are
            // noticed. One held frame is enough.
            if (MathF.Abs(walker.Position.X) < 2f)
            {
                heldOnCrossing |= AIController.AIbrake && !AIController.AIdrive;
            }
        }

        // 6 s at 5 m/s from x = -12, whatever the crate did on the way
        Assert.InRange(walker.Position.X, 16f, 19f);
        Assert.InRange(walker.Position.Y, 0.9f, 1.1f);
        // The crate began at -6. Without this check the test could pass with the walker missing
        // it, and the steady velocity would prove nothing.
        Assert.True(host.Find("Crate")!.Position.X > -4f, "the walker never touched the crate");
        Assert.Equal(holds, heldOnCrossing);
        // For a counted tag, leaving the crossing sets AIdrive again. For the untagged walker
        // nothing on this street does, so it ends false.
        Assert.Equal(holds, AIController.AIdrive);
        Assert.False(AIController.AIbrake);
    }

    // A zombie as the party scene authors it: a kinematic body whose only collider is a trigger, walking to its
    // target over the crossing. Its leaving releases the opponent only once the start press has released it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zombie_on_the_crossing_holds_the_opponent(bool started)
    {
        object[] nodes =
        [
            new
            {
                name = "Crossing", position = new[] { 0f, 1f, 0f },
                components = new object[] { new { type = "BoxCollider", isTrigger = true, size = new[] { 8f, 2f, 4f } }, new { type = "AICrosswalk" } },
            },
            new { name = "Target", tag = "zombieTarget", position = new[] { 12f, 0f, 0f } },
            new
            {
                name = "Zombie", tag = "zombies", position = new[] { -10f, 0f, 0f },
                components = new object[]
                {
                    new { type = "RigidBody", isKinematic = true, useGravity = false, mass = 60 },
                    new { type = "BoxCollider", isTrigger = true, size = new[] { 1.2f, 2f, 1.2f }, center = new[] { 0f, 1f, 0f } },
                    new { type = "ZombieController", speed = 4f, fx1 = "fx", zombie = "Zombie", spawn1 = "Zombie" },
                },
            },
        ];
        using var content = new ModesContent(nodes);
        var host = content.Load();
        PlayerController.canDrive = started;
        var zombie = host.Find("Zombie")!;
        bool held = false;
        // The 22 m from -10 to 12 take 5.5 s at 4 m/s, so in 7 s the zombie arrives and must then
        // stay within 0.1 of its target.
        for (int frame = 0; frame < 7 * 60; frame++)
        {
            host.Step();
            if (MathF.Abs(zombie.Position.X) < 2f)
            {
                held |= AIController.AIbrake && !AIController.AIdrive;
            }
        }

        Assert.InRange(zombie.Position.X, 11.9f, 12.1f);
        Assert.True(held, "the crossing never saw the zombie");
        // Before the start press, leaving must not set the opponent off: the brake stays on and
        // driving stays off. Once started, both are the other way round.
        Assert.Equal(started, AIController.AIdrive);
        Assert.Equal(!started, AIController.AIbrake);
    }
}
