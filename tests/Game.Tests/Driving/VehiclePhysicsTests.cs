/*
 * Puts the vehicle prefabs on simulated ground, or drops them through empty air, and measures how
 * the bodies and wheels respond. The tests bypass buttons and set PlayerController's static drive
 * and brake flags directly. That must come after the shared state is reset, which OnGround does
 * for the tests that use it.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Tests.Driving;

/// <summary>The shipped vehicles on real physics: held by the brakes, limited by grip.</summary>
public sealed class VehiclePhysicsTests
{
    /// <summary>
    /// The names complete the "vehicle_" prefab names. The jump tests and the driven-or-braked
    /// cases draw on this list too, so a name added here runs through them as well.
    /// </summary>
    public static TheoryData<string> Vehicles() => new() { "jeep", "monsterjeep", "boxtruck", "monsterboxtruck", "fiesta" };

    private static (HeadlessHost Host, SceneNode Car) OnGround(string vehicle, float slopeDegrees)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        // The negative angle raises the +Z end, so a vehicle placed with this rotation faces
        // uphill.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * MathF.PI / 180f);
        // The box is 1 m thick, and sinking its centre half a metre along the tilted normal brings
        // its top surface through the origin at any slope. The car then starts 1.2 m above that
        // surface along the same normal.
        var ground = new SceneNode("Ground") { Tag = "ground", LocalRotation = tilt, LocalPosition = Vector3.Transform(new Vector3(0, -0.5f, 0), tilt) };
        ground.AddComponent(new BoxCollider { size = new Vector3(40, 1, 400) });
        host.Runtime.AddRoot(ground);
        var car = host.Runtime.Instantiate(content.GetPrefab("vehicle_" + vehicle), Vector3.Transform(new Vector3(0, 1.2f, 0), tilt), tilt);
        return (host, car);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Full_brakes_hold_a_vehicle_on_a_ten_degree_slope_to_under_a_centimetre_in_ten_seconds(string vehicle)
    {
        var (host, car) = OnGround(vehicle, 10f);
        PlayerController.brake = true;
        host.StepSeconds(3); // dropped onto the slope: let the springs settle
        var before = car.Position;
        var rb = car.GetComponent<RigidBody>()!;
        float fastest = 0f;
        // 600 frames are 10 s.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // Peak speed is tracked as well as distance, because a body shaking to and fro could
            // end up where it began.
            fastest = MathF.Max(fastest, rb.Velocity.Length());
        }

        Assert.True(Vector3.Distance(before, car.Position) < 0.01f, $"moved {Vector3.Distance(before, car.Position):F4} m");
        Assert.True(fastest < 0.05f, $"jitter up to {fastest:F3} m/s");
        Assert.True(car.Up.Y > 0.95f);
    }

    [Fact]
    public void Motor_torque_beyond_grip_spins_the_wheels_instead_of_pushing_harder()
    {
        var (host, car) = OnGround("jeep", 0f);
        host.StepSeconds(2);
        car.GetComponent<WheelDrive>()!.maxTorque = 1_000_000f;
        PlayerController.drive = true;
        host.StepSeconds(1);
        var rb = car.GetComponent<RigidBody>()!;

        // grip 1 on every wheel: no more than about g of acceleration, and the tyres slip
        Assert.InRange(rb.Velocity.Z, 3f, 10.5f);
        var rear = car.Find("a1l")!.GetComponent<WheelCollider>()!;
        Assert.True(rear.IsSlipping);
        // Spin times radius is the speed of the tread: with the car at 9 m/s it has to exceed 10
        // m/s.
        Assert.True(rear.SpinVelocity * rear.radius > rb.Velocity.Z + 1f, "the tyre turns faster than the ground passes");
        Assert.True(car.Up.Y > 0.9f);
    }

    public static TheoryData<string, bool> VehiclesDrivenOrBraked()
    {
        var data = new TheoryData<string, bool>();
        foreach (var vehicle in Vehicles())
        {
            data.Add(vehicle, true);
            data.Add(vehicle, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(VehiclesDrivenOrBraked))]
    public void Dropped_from_high_up_a_vehicle_with_driven_wheels_pitches_nose_up_and_with_braked_wheels_stays_level(string vehicle, bool driven)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        var host = new HeadlessHost(content);
        // This host has no ground, and one second of falling covers only about 5 m, so the wheels
        // touch nothing and any pitching comes from the wheels themselves.
        var car = host.Runtime.Instantiate(content.GetPrefab("vehicle_" + vehicle), new Vector3(0, 200, 0), Quaternion.Identity);
        PlayerController.drive = driven;
        PlayerController.brake = !driven;
        host.StepSeconds(1);

        // Forward has length 1, so its height is the sine of the pitch; 5 degrees corresponds to
        // about 0.087.
        float pitch = MathF.Asin(car.Forward.Y) * 180f / MathF.PI;
        // Torque that spins the wheels forward turns the body the other way, which lifts the nose.
        // Braked wheels do not spin up, so there is no such reaction.
        if (driven)
        {
            Assert.True(pitch > 5f, $"pitched {pitch:F1} degrees");
        }
        else
        {
            Assert.InRange(pitch, -0.5f, 0.5f);
        }
    }
}
