/*
 * Runs small JSON scenes in a headless host and checks which enter, stay and exit hooks a trigger
 * box delivers. Each test passes its scene to TestContent, loads it as "s", steps the simulation
 * and reads the journal of the TriggerProbe on the trigger's node. Load prepares the three tests
 * in which a ball meets the gate. A simulated second holds 120 physics steps and a host step holds
 * two, which is where the expected stay counts come from.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests.Physics;

public class TriggerTests
{
    // a ball sliding along +z without gravity through a 2 m trigger box at z = 10
    private const string Crossing = """
    { "nodes": [
      { "name": "Gate", "position": [0, 0, 10], "components": [
        { "type": "BoxCollider", "size": [4, 4, 2], "isTrigger": true }, { "type": "TriggerProbe" } ] },
      { "name": "Ball", "components": [
        { "type": "RigidBody", "mass": 1, "useGravity": false }, { "type": "SphereCollider", "radius": 0.5 } ] }
    ] }
    """;

    /// <summary>
    /// The ball starts at rest at the origin without gravity, so the first step leaves it there and
    /// the crossing is timed from z = 0. At 6 m/s it touches the gate at z = 8.5 after about 1.42 s
    /// and is clear of it at z = 11.5 after about 1.92 s. The caller owns content and disposes it.
    /// </summary>
    private static (HeadlessHost Host, TriggerProbe Probe, RigidBody Ball) Load(TestContent content)
    {
        var host = content.Host();
        host.Load("s");
        host.Step();
        var ball = host.Find("Ball")!.GetComponent<RigidBody>()!;
        ball.Velocity = new Vector3(0, 0, 6);
        return (host, host.Find("Gate")!.GetComponent<TriggerProbe>()!, ball);
    }

    [Fact]
    public void A_body_crossing_a_trigger_gets_one_enter_a_stay_every_step_inside_and_one_exit()
    {
        using var content = new TestContent(("scenes/s.json", Crossing));
        var (host, probe, ball) = Load(content);
        host.StepSeconds(4);

        // inside while |z - 10| < 1.5 (half box plus radius): 3 m at 6 m/s is 0.5 s, about 60 steps
        var folded = probe.Folded();
        // Three entries mean one unbroken visit: a missed step reported as exit and enter would
        // split the run of stays and add entries.
        Assert.Equal(3, folded.Count);
        Assert.Equal("enter:Ball", folded[0]);
        Assert.StartsWith("stay:Ball x", folded[1]);
        // "stay:Ball x59" splits at each x and the last piece is the count. The step that reports
        // the enter reports no stay, so about 59 of the 60 steps remain.
        Assert.InRange(int.Parse(folded[1].Split('x')[^1]), 57, 61);
        Assert.Equal("exit:Ball", folded[2]);
        // Four seconds at 6 m/s is 24 m, so 20 leaves slack but still fails if the gate slows the
        // ball noticeably.
        Assert.True(ball.Node.Position.Z > 20f, "the trigger must not stop the ball");
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("remove")]
    [InlineData("switch off")]
    public void Leaving_by_deactivation_removal_or_switching_off_the_trigger_ends_with_one_exit(string how)
    {
        using var content = new TestContent(("scenes/s.json", Crossing));
        var (host, probe, ball) = Load(content);
        host.StepSeconds(1.6); // the ball is inside (z about 9.6)
        Assert.Equal("enter:Ball", probe.Events[0]);
        // The first two cases take away the visitor, the last one the trigger itself. The probe
        // reference was fetched before, so its journal stays readable whichever side goes.
        switch (how)
        {
            case "deactivate":
                ball.Node.SetActive(false);
                break;
            case "remove":
                ball.Node.Remove();
                break;
            default:
                host.Find("Gate")!.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        // Two seconds are far more than the exit needs; the rest of the time would show a second
        // exit or a new enter, either of which fails the checks below.
        host.StepSeconds(2);
        var folded = probe.Folded();
        Assert.Equal("exit:Ball", folded[^1]);
        Assert.Single(folded, e => e.StartsWith("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_switched_back_on_reports_a_new_enter()
    {
        // The replaced text must match the probe entry in Crossing character for character, spaces
        // included. Otherwise Replace changes nothing, the gate stays on and the journal fills
        // with stays.
        using var content = new TestContent(("scenes/s.json", Crossing.Replace("{ \"type\": \"TriggerProbe\" }", "{ \"type\": \"TriggerProbe\", \"disableOnEnter\": true }")));
        var (host, probe, _) = Load(content);
        host.StepSeconds(1.6);
        // The probe switches the box off inside the enter hook, so the exit follows with no stay
        // between.
        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, probe.Events);
        var box = host.Find("Gate")!.GetComponent<BoxCollider>()!;
        // Cleared before the box goes back on; otherwise the new enter would switch it off again
        // and the last event would be an exit instead of a stay.
        probe.disableOnEnter = false;
        box.Enabled = true;
        host.Step(); // two physics steps: back inside, then still inside
        Assert.Equal(new[] { "enter:Ball", "exit:Ball", "enter:Ball", "stay:Ball" }, probe.Events);
    }

    /// <summary>
    /// Turned by 180 degrees about x, the car carries its sensor 0.8 m below its centre, reaching
    /// down to 0.95 m, while the solid box reaches 0.5 m. The ground's top is at y = 0, so the car
    /// should rest near y = 0.5; a sensor that acted as a solid shape would hold it near 0.95,
    /// outside the accepted range.
    /// </summary>
    [Fact]
    public void A_sensor_on_a_dynamic_body_sees_static_ground()
    {
        // a box with a trigger child above it, dropped upside down: only the sensor's landing reaches the probe
        using var content = new TestContent(("scenes/s.json", """
        { "nodes": [
          { "name": "Ground", "tag": "ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] },
          { "name": "Car", "position": [0, 3, 0], "rotation": [180, 0, 0], "components": [
            { "type": "RigidBody", "mass": 100 }, { "type": "BoxCollider", "size": [2, 1, 4] } ],
            "children": [ { "name": "Sensor", "position": [0, 0.8, 0], "components": [
              { "type": "BoxCollider", "size": [1.5, 0.3, 3], "isTrigger": true }, { "type": "TriggerProbe" } ] } ] }
        ] }
        """));
        var host = content.Host();
        host.Load("s");
        host.StepSeconds(2);
        var probe = host.Find("Car/Sensor")!.GetComponent<TriggerProbe>()!;
        Assert.Equal("enter:Ground", probe.Events[0]);

        // the sensor shape sits on the body: the car rests on its solid box, with the sensor inside the ground contact zone
        Assert.InRange(host.Find("Car")!.Position.Y, 0.3f, 0.7f);
    }

    // the trigger pass skips the tree when nothing near a trigger moved: each case moves something the other way round
    [Theory]
    [InlineData("still gate moved onto a resting ball", """
        { "name": "Probe", "position": [0, 0, 10], "components": [
          { "type": "BoxCollider", "size": [4, 4, 2], "isTrigger": true }, { "type": "TriggerProbe" } ] },
        { "name": "Ball", "components": [ { "type": "RigidBody", "mass": 1, "useGravity": false }, { "type": "SphereCollider", "radius": 0.5 } ] }
        """, "Probe", "Ball")]
    [InlineData("still wall moved into a standing kinematic trigger", """
        { "name": "Probe", "components": [
          { "type": "RigidBody", "isKinematic": true, "useGravity": false },
          { "type": "BoxCollider", "size": [2, 2, 2], "isTrigger": true }, { "type": "TriggerProbe" } ] },
        { "name": "Wall", "position": [0, 0, 10], "components": [ { "type": "BoxCollider", "size": [4, 4, 1] } ] }
        """, "Wall", "Wall")]
    [InlineData("kinematic trigger walked onto a resting ball", """
        { "name": "Probe", "position": [0, 0, 10], "components": [
          { "type": "RigidBody", "isKinematic": true, "useGravity": false },
          { "type": "BoxCollider", "size": [2, 2, 2], "isTrigger": true }, { "type": "TriggerProbe" } ] },
        { "name": "Ball", "components": [ { "type": "RigidBody", "mass": 1, "useGravity": false }, { "type": "SphereCollider", "radius": 0.5 } ] }
        """, "Probe", "Ball")]
    public void A_trigger_at_rest_sees_what_is_moved_onto_it_and_away_again(string name, string nodes, string moved, string other)
    {
        // The name just labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = name;
        using var content = new TestContent(("scenes/s.json", "{ \"nodes\": [" + nodes + "] }"));
        var host = content.Host();
        host.Load("s");
        host.StepSeconds(2); // long enough for the ball to fall asleep
        var probe = host.Find("Probe")!.GetComponent<TriggerProbe>()!;
        // The two nodes start 10 m apart, so an empty journal proves that the later enter comes
        // from the move.
        Assert.Empty(probe.Events);

        var node = host.Find(moved)!;
        var away = node.Position;
        // The probe goes onto the ball at the origin. The wall, 1 m thick, goes to z = 0.5 and
        // fills z = 0 to 1, inside the probe's box from -1 to 1.
        node.Position = moved == "Probe" ? Vector3.Zero : new Vector3(0, 0, 0.5f);
        host.StepSeconds(1);
        node.Position = away;
        host.StepSeconds(1);

        var folded = probe.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("enter:" + other, folded[0]);
        // One second is 120 physics steps and the enter takes the first, which leaves 119 stays,
        // with one step of tolerance either way.
        Assert.InRange(int.Parse(folded[1].Split('x')[^1]), 118, 120);
        Assert.Equal("exit:" + other, folded[2]);
    }
}
