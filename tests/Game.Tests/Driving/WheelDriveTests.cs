/*
 * Checks how the three wheel drives turn static drive and brake flags and the steering axis into
 * torque, steer angle and model pose on each wheel. A test builds a DriveRig from a drive and a
 * list of wheel names with their z offsets, raises flags on PlayerController, AIController or AI2,
 * calls Start or steps the host, and reads the wheels back by name. The flags are static and
 * shared between rigs, so what a frame does depends on which were set before that Start or Step.
 */
using System.Numerics;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;
using DriveType = TorqueDash.Game.Driving.DriveType;

namespace TorqueDash.Game.Tests.Driving;

public sealed class WheelDriveTests
{
    /// <summary>
    /// The middle wheel at z 0 is the boundary case: it takes torque as a front wheel, yet it must
    /// not steer.
    /// </summary>
    private static readonly (string, float)[] frontZeroRear = { ("front", 1.2f), ("middle", 0f), ("rear", -1.3f) };

    [Theory]
    [InlineData(DriveType.RearWheelDrive, 0f, 0f, 300f)]
    [InlineData(DriveType.FrontWheelDrive, 300f, 300f, 0f)]
    [InlineData(DriveType.AllWheelDrive, 300f, 300f, 300f)]
    public void Motor_torque_goes_to_the_wheels_of_the_drive_layout_with_z_zero_counted_as_front(DriveType layout, float front, float middle, float rear)
    {
        var rig = new DriveRig(new WheelDrive { driveType = layout }, frontZeroRear);
        // The flag goes up before Start and no Step follows, so the torque has to be on the wheels
        // by the time Start returns.
        PlayerController.drive = true;
        rig.Start();
        Assert.Equal(new[] { front, middle, rear }, new[] { rig.Wheel("front").motorTorque, rig.Wheel("middle").motorTorque, rig.Wheel("rear").motorTorque });
    }

    [Fact]
    public void Brake_torque_is_written_every_frame_and_motor_torque_stays_after_the_drive_flag_drops()
    {
        var rig = new DriveRig(new WheelDrive { driveType = DriveType.AllWheelDrive }, frontZeroRear).Start();
        var rear = rig.Wheel("rear");
        // The brake comes first, while nothing has driven yet, so the motor torque of 0 below is
        // the untouched starting value.
        PlayerController.brake = true;
        rig.Host.Step();
        Assert.Equal(1_000_000f, rear.brakeTorque);
        Assert.Equal(0f, rear.motorTorque);

        PlayerController.brake = false;
        PlayerController.drive = true;
        rig.Host.Step();
        Assert.Equal((0f, 300f), (rear.brakeTorque, rear.motorTorque));

        // Lowering the flag does not clear the motor torque: the 300 written in the previous frame
        // stays beside the new brake torque. A motor torque above zero therefore doesn't prove
        // that the drive flag is up.
        PlayerController.drive = false;
        PlayerController.brake = true;
        rear.brakeTorque = 5f; // anything else that writes it is overwritten in the next frame
        rig.Host.Step();
        Assert.Equal((1_000_000f, 300f), (rear.brakeTorque, rear.motorTorque));
    }

    [Fact]
    public void Only_wheels_ahead_of_the_parent_steer_and_a_raised_max_torque_is_used_from_the_next_frame()
    {
        var rig = new DriveRig(new WheelDrive { maxAngle = 25f }, frontZeroRear).Start();
        // The angle is the axis times maxAngle: 1 gives 25 degrees here, and -0.5 gives -12.5
        // below.
        rig.Host.Input.SetAxis("Horizontal", 1f);
        PlayerController.drive = true;
        rig.Host.Step();
        Assert.Equal(new[] { 25f, 0f, 0f }, new[] { rig.Wheel("front").steerAngle, rig.Wheel("middle").steerAngle, rig.Wheel("rear").steerAngle });

        // The default of 300 plus 150 makes the 450 expected on the rear wheel, which holds only
        // if the drive reads maxTorque again in each frame instead of keeping the value from
        // Start.
        rig.Drive.maxTorque += 150f;
        rig.Host.Input.SetAxis("Horizontal", -0.5f);
        rig.Host.Step();
        Assert.Equal(-12.5f, rig.Wheel("front").steerAngle);
        Assert.Equal(450f, rig.Wheel("rear").motorTorque);
    }

    public static TheoryData<string> Drives() => new() { nameof(WheelDrive), nameof(AIWheelDrive), nameof(AI2WheelDrive) };

    [Theory]
    [MemberData(nameof(Drives))]
    public void Each_wheel_drive_reads_its_own_flag_pair(string kind)
    {
        // The last arm takes every name that is not matched above, so a kind added to Drives needs
        // an arm of its own or it would be tested as AI2WheelDrive.
        WheelDriveBase drive = kind switch
        {
            nameof(WheelDrive) => new WheelDrive(),
            nameof(AIWheelDrive) => new AIWheelDrive(),
            _ => new AI2WheelDrive(),
        };
        var rig = new DriveRig(drive, ("rear", -1f)).Start();

        // every flag of the other two drives is raised: only this drive's own pair may act
        void Raise(bool player, bool ai, bool ai2)
        {
            PlayerController.drive = PlayerController.brake = player;
            AIController.AIdrive = AIController.AIbrake = ai;
            AI2.AIdrive = AI2.AIbrake = ai2;
        }

        // For AIWheelDrive this is Raise(true, false, true): its own pair is down and the others
        // are up, so any torque on the wheel would come from a foreign flag.
        Raise(kind != nameof(WheelDrive), kind != nameof(AIWheelDrive), kind != nameof(AI2WheelDrive));
        rig.Host.Step();
        Assert.Equal((0f, 0f), (rig.Wheel("rear").motorTorque, rig.Wheel("rear").brakeTorque));

        // The reverse, with only the own pair up. Drive and brake are raised together, and both
        // torques must arrive, as neither flag holds back the other.
        Raise(kind == nameof(WheelDrive), kind == nameof(AIWheelDrive), kind == nameof(AI2WheelDrive));
        rig.Host.Step();
        Assert.Equal((300f, 1_000_000f), (rig.Wheel("rear").motorTorque, rig.Wheel("rear").brakeTorque));
    }

    [Fact]
    public void The_second_opponents_drive_lowers_its_go_signals_in_its_start_hook()
    {
        var rig = new DriveRig(new AI2WheelDrive(), ("rear", -1f));
        // Both signals are raised after the rig is built and before Start, so finding them lowered
        // afterwards can only be the work of Start.
        AI2.AIdrive = true;
        StartRace.letsgo = true;
        rig.Start();
        Assert.False(AI2.AIdrive);
        Assert.False(StartRace.letsgo);
        Assert.Equal(0f, rig.Wheel("rear").brakeTorque);
    }

    [Fact]
    public void Wheels_under_an_inactive_node_are_not_collected()
    {
        var rig = new DriveRig(new WheelDrive(), ("rear", -1f), ("spare", -2f));
        // The node is off during Start and on again before the step. At z -2 the spare would be
        // driven just like the rear wheel, so its torque of 0 shows that the wheels are gathered
        // once and not looked up again each frame.
        rig.Vehicle.Find("spare")!.SetActive(false);
        PlayerController.drive = true;
        rig.Start();
        rig.Vehicle.Find("spare")!.SetActive(true);
        rig.Host.Step();
        Assert.Equal(300f, rig.Wheel("rear").motorTorque);
        Assert.Equal(0f, rig.Wheel("spare").motorTorque);
    }

    [Fact]
    public void Wheel_models_follow_the_wheel_pose_and_the_a0l_a1l_a2l_models_turn_half_round()
    {
        // A0l differs from a0l only in case and must not get the half turn, which pins the name
        // match as case-sensitive.
        var names = new[] { "a0l", "a0r", "a1l", "a1r", "a2l", "a2r", "A0l" };
        // The wheels stand 1 m apart from z 1.5 back to -4.5, so only a0l and a0r are ahead of the
        // parent and steer.
        var rig = new DriveRig(new WheelDrive(), names.Select((n, i) => (n, 1.5f - i)).ToArray());
        rig.Drive.wheelShape = rig.Content.GetPrefab("wheel_jeep");
        rig.Start();
        // The vehicle is moved and turned so that a model placed by its local pose instead of the
        // world pose would miss.
        rig.Vehicle.Position = new Vector3(3, 2, 1);
        rig.Vehicle.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        rig.Host.Input.SetAxis("Horizontal", 0.5f);
        rig.Host.Step();
        var halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var name in names)
        {
            var wheel = rig.Wheel(name);
            Assert.Single(wheel.Node.Children);
            wheel.GetWorldPose(out var p, out var q);
            var model = wheel.Node.FirstChild!;
            // The half turn stands on the right of the product, so it acts in the wheel's own
            // frame, before the wheel's pose is applied.
            var expected = name is "a0l" or "a1l" or "a2l" ? q * halfTurn : q;
            Assert.True(Vector3.Distance(p, model.Position) < 1e-4f, name);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.99999 allows about half a degree of error.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, model.Rotation)) > 0.99999f, name);
        }
    }

    [Fact]
    public void Without_a_wheel_model_no_copies_are_made()
    {
        var rig = new DriveRig(new WheelDrive(), ("a0l", 1f), ("a1r", -1f)).Start();
        rig.Host.Step(3);
        Assert.Empty(rig.Vehicle.Find("a0l")!.Children);
        Assert.Empty(rig.Vehicle.Find("a1r")!.Children);
    }
}
