/*
 * Checks how scene nodes combine transforms, aim at a point and join a running scene. The
 * transform tests use bare nodes without a host and compare vectors with a small tolerance, since
 * rotations leave rounding errors. The last test loads a scene in a headless host and reads the
 * order of hooks from the Probe journal.
 */
using System.Numerics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests;

public class SceneNodeTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_transform_composes_parent_rotation_scale_and_position()
    {
        var parent = new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), LocalScale = new Vector3(2) };
        var child = new SceneNode("c") { LocalPosition = new Vector3(0, 0, 1) };
        parent.AddChild(child);

        // a quarter turn about y takes +z to +x; the parent's scale doubles the offset
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);

        // Setting the world position must solve for the local one: the offset from the parent is
        // (0, 4, 0), the turn about y leaves it alone, and dividing by the scale of 2 gives (0, 2,
        // 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -5f)]
    [InlineData(3f, 4f, 0f)]
    [InlineData(0f, 10f, 0f)]
    public void LookAt_points_forward_at_the_target_and_keeps_world_up_when_it_can(float x, float y, float z)
    {
        var node = new SceneNode("n") { LocalPosition = new Vector3(0, 0, 0) };
        var target = new Vector3(x, y, z);
        node.LookAt(target);
        Near(Vector3.Normalize(target), node.Forward);
        // For the target (0, 10, 0) forward runs along world up, so no roll can be judged and only
        // the direction is checked.
        if (MathF.Abs(Vector3.Normalize(target).Y) < 0.99f)
        {
            Assert.True(MathF.Abs(node.Right.Y) < 1e-4f, "the node does not roll");
            Assert.True(node.Up.Y > 0, "up stays up");
        }
    }

    [Fact]
    public void A_child_added_to_a_live_node_runs_its_components()
    {
        // The journal is static, so entries from earlier tests would otherwise break the exact
        // comparison below.
        Probe.Journal.Clear();
        using var content = new TestContent(("scenes/s.json", """{ "nodes": [ { "name": "A" } ] }"""));
        var host = content.Host();
        host.Load("s");
        host.Step();
        var child = new SceneNode("late");
        child.AddComponent(new Probe { id = "late" });
        host.Find("A")!.AddChild(child);
        host.Step();
        Assert.Equal(new[] { "late:awake", "late:start", "late:update" }, Probe.Journal);
        Assert.Contains(child.GetComponent<Probe>()!, host.Runtime.All<Probe>());
    }
}
