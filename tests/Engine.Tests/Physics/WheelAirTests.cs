using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests.Physics;

/// <summary>A wheel off the ground trades spin with its body: what the motor gives the wheel, the body loses.</summary>
public class WheelAirTests
{
    // a weightless body with set moments of inertia (pitch 100 kg*m2) and one wheel hanging in empty space:
    // wheel spin inertia 0.5 * 20 kg * (0.5 m)^2 = 2.5 kg*m2
    private const string Floating = """
    { "nodes": [
      { "name": "Car", "components": [
        { "type": "RigidBody", "mass": 100, "useGravity": false, "angularDrag": 0, "inertiaTensor": [100, 400, 400] },
        { "type": "BoxCollider", "size": [1, 1, 3] } ],
        "children": [ { "name": "Wheel", "position": [0, 0, 1], "components": [
          { "type": "WheelCollider", "radius": 0.5, "mass": 20 } ] } ] }
    ] }
    """;

    [Fact]
    public void Motor_torque_in_the_air_pitches_the_body_nose_up_and_braking_the_wheel_hands_the_spin_back()
    {
        using var content = new TestContent(("scenes/s.json", Floating));
        var host = content.Host();
        host.Load("s");
        host.Step();
        var car = host.Find("Car")!;
        var body = car.GetComponent<RigidBody>()!;
        var wheel = host.Find("Car/Wheel")!.GetComponent<WheelCollider>()!;

        wheel.motorTorque = 50f;
        host.StepSeconds(1);

        // 50 N*m for 1 s: the wheel gains 50 N*m*s (20 rad/s), the body the opposite about its axle (-0.5 rad/s)
        Assert.InRange(wheel.SpinVelocity, 19.5f, 20.5f);
        Assert.InRange(body.AngularVelocity.X, -0.52f, -0.48f);
        Assert.True(car.Forward.Y > 0.2f, $"nose should be up, forward {car.Forward}");

        wheel.brakeTorque = 1_000_000f;
        host.Step();
        Assert.Equal(0f, wheel.SpinVelocity);
        Assert.InRange(body.AngularVelocity.Length(), 0f, 0.01f);
    }

    [Fact]
    public void The_rev_limit_stops_the_spin_up_and_with_it_the_bodys_turn()
    {
        using var content = new TestContent(("scenes/s.json", Floating));
        var host = content.Host();
        host.Load("s");
        host.Step();
        var body = host.Find("Car")!.GetComponent<RigidBody>()!;
        var wheel = host.Find("Car/Wheel")!.GetComponent<WheelCollider>()!;
        wheel.maxSpin = 8f;

        wheel.motorTorque = 50f;
        host.StepSeconds(1);

        // 8 rad/s in 0.4 s, then nothing more: the body keeps the 20 N*m*s it gave the wheel (-0.2 rad/s)
        Assert.Equal(8f, wheel.SpinVelocity);
        Assert.InRange(body.AngularVelocity.X, -0.21f, -0.19f);
    }
}
