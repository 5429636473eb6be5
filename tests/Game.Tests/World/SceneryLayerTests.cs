/*
 * Loads race scenes in a headless host and checks the decoration that SceneryLayer builds beneath
 * the course. The theory runs once per scene name: it steps the host, takes the active layer,
 * flattens its Built subtree with Collect, then tests those nodes for meshes, physics components
 * and position. Shared state is reset before each host is created, so a run does not start from
 * the previous scene's values.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.World;

namespace TorqueDash.Game.Tests.World;

public sealed class SceneryLayerTests
{
    public static TheoryData<string> RaceScenes() => new() { "Forest", "Desert", "CityFinal", "PartyModeForest", "race1backup" };

    /// <summary>
    /// Adds the node before its children, so the root passed in is checked too.
    /// </summary>
    private static void Collect(SceneNode node, List<SceneNode> into)
    {
        into.Add(node);
        foreach (var child in node.Children)
        {
            Collect(child, into);
        }
    }

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void The_layer_dresses_the_chosen_course_off_the_road_and_with_nothing_to_hit(string scene)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        host.Load(scene);
        host.Step(3);
        // Single throws unless exactly one layer is active; inactive ones may exist beside it.
        var layer = host.Runtime.All<SceneryLayer>().Single(l => l.Node.IsActiveAndStaying);
        Assert.NotNull(layer.Built);
        var course = layer.Built!.Parent!.GetComponent<Course>()!;
        Assert.True(course.Node.IsActiveAndStaying, "built under the course the race picked");

        var nodes = new List<SceneNode>();
        Collect(layer.Built, nodes);
        Assert.True(nodes.Count(n => n.GetComponent<MeshRenderer>() is not null) > 50, $"{scene}: only {nodes.Count} decoration nodes");
        Assert.DoesNotContain(nodes, n => n.GetComponent<BoxCollider>() is not null || n.GetComponent<SphereCollider>() is not null ||
                                          n.GetComponent<CapsuleCollider>() is not null || n.GetComponent<RigidBody>() is not null);

        // nothing stands on the road: every piece sits beyond its edge (in the course's own space)
        Matrix4x4.Invert(course.Node.WorldMatrix, out var toCourse);
        float edge = course.roadWidth / 2;
        foreach (var n in nodes.Where(n => n.GetComponent<MeshRenderer>() is not null))
        {
            // In course space X is the signed offset from the centreline, however the course is
            // turned. With a 14 m road the edge is 7: x = -7.5 passes, x = 3 only above 40 m.
            var local = Vector3.Transform(n.Position, toCourse);
            Assert.True(MathF.Abs(local.X) > edge || local.Y > 40f, $"{scene}: {n.Path} at x {local.X:F1} is on the {course.roadWidth} m road");
        }
    }
}
