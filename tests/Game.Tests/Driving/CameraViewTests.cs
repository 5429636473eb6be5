/*
 * Loads race scenes in a headless host, steps them to the moment of interest and asks whether the
 * active camera really shows a vehicle. AssertSees holds the geometry: the vehicle's origin must
 * lie inside the view, and a sweep from the camera must reach it without meeting scenery. The last
 * test builds a tiny scene from JSON instead, so that a wall can be placed at an exact distance
 * from the chase view.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Tests.Race;

namespace TorqueDash.Game.Tests.Driving;

/// <summary>What the race cameras see: the player in both views, both vehicles at the start, never the inside of the scenery.</summary>
public sealed class CameraViewTests
{
    public static TheoryData<string> RaceScenes() => new() { "Forest", "CityFinal", "Desert", "PartyModeForest", "race1backup" };

    private static HeadlessHost Load(string scene)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content, 1);
        host.Load(scene);
        return host;
    }

    // inside the camera's view (16:9) and with nothing solid in the way
    internal static void AssertSees(HeadlessHost host, Camera camera, SceneNode vehicle, string what)
    {
        var eye = camera.Node.Position;
        var target = vehicle.Position;
        // Undoing the camera's rotation gives the offset in its own frame, where Z points forward,
        // X sideways and Y up.
        var local = Vector3.Transform(target - eye, Quaternion.Inverse(camera.Node.Rotation));
        // The field of view is the full vertical angle in degrees, so dividing by 360 halves it
        // and converts to radians at once. At 60 degrees the tangent is 0.577, and the 16:9
        // sideways limit is 1.026.
        float tanV = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // The test for Z comes first because a vehicle behind the camera could still pass the
        // ratio tests, and because it rules out dividing by zero.
        Assert.True(local.Z > 0 && MathF.Abs(local.Y / local.Z) < tanV && MathF.Abs(local.X / local.Z) < tanV * 16f / 9f,
            $"{what}: {vehicle.Name} is outside the view of {camera.Node.Name} (at {local} in the camera's frame)");
        float distance = Vector3.Distance(eye, target);
        float free = host.Runtime.Physics.SweepSphereThroughScenery(eye, target, 0.05f);
        // The last half metre is forgiven, so a sweep that stops on something right beside the
        // vehicle's origin does not count as a hidden vehicle.
        Assert.True(free > distance - 0.5f, $"{what}: scenery hides {vehicle.Name} from {camera.Node.Name} ({free:F1} of {distance:F1} m clear)");
    }

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void The_start_view_frames_both_vehicles(string scene)
    {
        var host = Load(scene);
        host.StepSeconds(1);
        var camera = host.Runtime.ActiveCamera!;
        Assert.Equal("StartCamera", camera.Node.Name);
        AssertSees(host, camera, host.Find("Players/jeep1")!, "start");
        AssertSees(host, camera, host.Runtime.FindActiveWithTag("AI")!, "start");
    }

    [Theory]
    [MemberData(nameof(RaceScenes))]
    public void Both_race_views_show_the_player(string scene)
    {
        var host = Load(scene);
        host.StepSeconds(1);
        host.Tap("start");
        host.StepSeconds(2.4);
        host.Press("drive");
        host.StepSeconds(3);
        var player = host.Find("Players/jeep1")!;
        AssertSees(host, host.Runtime.ActiveCamera!, player, "chase view");
        host.Tap("switchcam");
        host.Step();
        // The active camera has to be read again here, since the tap changes which one it is.
        var side = host.Runtime.ActiveCamera!;
        Assert.Equal("Far", side.Node.Name);
        AssertSees(host, side, player, "side view");

        // on the player's own side of the centre line, not in the opponent's lane where it drives through the view
        Assert.True(side.Node.Position.X < 0f, $"the side view stands at x = {side.Node.Position.X:F1}, in the opponent's lane");
    }

    // a wall across the road between the vehicle and where the chase view is authored, behind it, or none
    [Theory]
    [InlineData(-5f, true)]
    [InlineData(-14f, false)]
    [InlineData(float.NaN, false)]
    public void The_chase_view_comes_in_instead_of_entering_a_wall(float wallZ, bool pulledIn)
    {
        var nodes = new List<string>
        {
            """{ "name": "Car", "position": [0, 1, 0] }""",
            """{ "name": "Rig", "components": [ { "type": "Follow", "target": "Car" } ], "children": [ { "name": "Near", "position": [0, 3.6, -9.5], "components": [ { "type": "Camera" }, { "type": "CameraClearance" } ] } ] }""",
        };
        // NaN means no wall. A wall at -5 stands between the car at 0 and the view at -9.5; one at
        // -14 has its near face at -13.5, 4 m behind the view, and must leave it alone.
        if (!float.IsNaN(wallZ))
        {
            // A culture's own number format could put characters into the text that are not valid
            // JSON. The replacement is case-sensitive, and the placeholder is the only capital Z
            // in the template.
            string z = wallZ.ToString(System.Globalization.CultureInfo.InvariantCulture);
            nodes.Add("""{ "name": "Wall", "position": [0, 2, Z], "components": [ { "type": "BoxCollider", "size": [20, 8, 1] } ] }""".Replace("Z", z, StringComparison.Ordinal));
        }

        using var content = new RaceContent("[" + string.Join(",", nodes) + "]", "Forest");
        var host = content.Load();
        host.Step(3);
        var near = host.Find("Rig/Near")!;
        // The rig takes the car's position (0, 1, 0), and the child's offset (0, 3.6, -9.5) on top
        // of it gives this point.
        var authored = new Vector3(0, 4.6f, -9.5f);
        if (pulledIn)
        {
            // in front of the wall's near face (z = wall + 0.5), by the sweep's radius
            Assert.InRange(near.Position.Z, wallZ + 0.5f + 0.3f, 0f);
            Assert.True(Vector3.Distance(near.Position, authored) > 3f);
        }
        else
        {
            Assert.True(Vector3.Distance(near.Position, authored) < 0.01f, $"the view moved to {near.Position}");
        }
    }
}
