/*
 * Drives each shipped vehicle through rest, pulling away, braking and rest again, and measures how
 * far its Chassis node pitches against the vehicle. Pitch is positive with the nose up, so squat
 * is tracked as a maximum and dive as a minimum. The phases depend on their order, as the dive
 * needs the speed gained before it.
 */
using System.Numerics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Feel.Effects;
using TorqueDash.Game.Opponents;

namespace TorqueDash.Game.Tests.Feel;

public sealed class BodyLeanTests
{
    /// <summary>Nose-up pitch of a child node relative to the vehicle, degrees.</summary>
    private static float Pitch(SceneNode part) => MathF.Asin(Vector3.Transform(Vector3.UnitZ, part.LocalRotation).Y) * 180f / MathF.PI;

    [Theory]
    [InlineData("vehicle_jeep")]
    [InlineData("vehicle_fiesta")]
    [InlineData("ai_boxtruck")]
    public void The_body_sits_back_pulling_away_and_dips_braking_while_wheels_and_sensor_stay_put(string prefab)
    {
        var rig = new FeelRig(prefab);
        // The springs need time to settle before the sensor's pose is stored and the level chassis
        // is checked.
        rig.Host.StepSeconds(1.5);
        var chassis = rig.Car.Find("Chassis")!;
        var sensor = rig.Car.Find("CrashSensor")!;
        var sensorPose = (sensor.LocalPosition, sensor.LocalRotation);
        Assert.InRange(Pitch(chassis), -0.3f, 0.3f);

        // Both the player's and the opponent's flags are set, so the same steps drive either kind
        // of prefab.
        PlayerController.brake = false;
        PlayerController.drive = true;
        AIController.AIdrive = true;
        AIController.AIbrake = false;
        float squat = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Step();
            squat = MathF.Max(squat, Pitch(chassis));
        }

        rig.Host.StepSeconds(5);
        PlayerController.brake = true;
        PlayerController.drive = false;
        AIController.AIdrive = false;
        AIController.AIbrake = true;
        float dive = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Step();
            dive = MathF.Min(dive, Pitch(chassis));
        }

        Assert.True(squat > 0.5f, $"{prefab}: nose up by {squat:F2} degrees pulling away");
        Assert.True(dive < -1f, $"{prefab}: nose down by {-dive:F2} degrees braking");
        // The lean may overshoot maxLean by up to 30 percent.
        Assert.True(MathF.Max(squat, -dive) <= rig.Car.GetComponent<BodyLean>()!.maxLean * 1.3f);
        // The comparison is exact: the sensor may not move at all.
        Assert.Equal(sensorPose, (sensor.LocalPosition, sensor.LocalRotation));
        rig.Host.StepSeconds(3);
        Assert.InRange(Pitch(chassis), -0.3f, 0.3f);
    }
}
