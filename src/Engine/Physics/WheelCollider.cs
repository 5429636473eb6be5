using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// A raycast suspension wheel on the body of the nearest <see cref="RigidBody"/> at or above its node. The
/// node's position is the top of the suspension: the wheel centre hangs <see cref="suspensionDistance"/> below
/// it when unloaded and rises to it when fully compressed. Tyre forces are limited by grip times load, so motor
/// torque beyond grip spins the wheel instead of pushing harder, and a large brake torque locks the wheel
/// against the ground (holding the vehicle on a slope) without adding force.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Wheel radius, metres.</summary>
    [ValueRange(1e-3, 100)]
    public float radius = 0.4f;

    /// <summary>Wheel mass, kilograms, with what turns with it (axle, drive line); sets how fast it spins up in the
    /// air and how hard its spin turns the body there.</summary>
    [ValueRange(1e-3, 1e6)]
    public float mass = 20f;

    /// <summary>Fastest the motor spins the wheel with no ground under it, radians per second (the rev limit): it
    /// bounds how far holding drive in the air can turn the body.</summary>
    [ValueRange(1e-3, 1e5)]
    public float maxSpin = 250f;

    /// <summary>Suspension travel, metres.</summary>
    [ValueRange(0, 100)]
    public float suspensionDistance = 0.3f;

    /// <summary>Spring rate, newtons per metre of compression.</summary>
    [ValueRange(0, 1e9)]
    public float spring = 35000f;

    /// <summary>Damping rate, newton-seconds per metre.</summary>
    [ValueRange(0, 1e9)]
    public float damper = 4500f;

    /// <summary>Grip along the rolling direction: the most tyre force per newton of load.</summary>
    [ValueRange(0, 100)]
    public float forwardGrip = 1f;

    /// <summary>Grip across the rolling direction.</summary>
    [ValueRange(0, 100)]
    public float sidewaysGrip = 1.2f;

    /// <summary>Height above the contact point where tyre forces act, metres; higher means less body roll and pitch.</summary>
    public float forceAppPointDistance;

    /// <summary>Drive torque, newton-metres; positive drives forward. Kept until set again.</summary>
    public float motorTorque;

    /// <summary>Brake torque, newton-metres, 0 and up.</summary>
    public float brakeTorque;

    /// <summary>Steering angle, degrees about the body's up axis; positive turns towards +x.</summary>
    public float steerAngle;

    internal PhysicsBody? Body { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool WantsWorld => Node.IsActiveAndStaying && HasAwoken;

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Suspension compression, metres, 0 (hanging) to <see cref="suspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>Spin rate, radians per second; positive rolls forward.</summary>
    public float SpinVelocity { get; internal set; }

    /// <summary>Accumulated spin angle, radians.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Normal load on the tyre in the last step, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Whether the tyre slid along its rolling direction in the last step (wheelspin or a locked skid).</summary>
    public bool IsSlipping { get; internal set; }

    internal Vector3 Anchor { get; set; }

    internal Vector3 ContactPoint { get; set; }

    internal Vector3 ContactNormal { get; set; } = Vector3.UnitY;

    internal Vector3 ForwardDir { get; set; }

    internal Vector3 SideDir { get; set; }

    internal bool Locked { get; set; }

    internal float AccumulatedForward { get; set; }

    internal float AccumulatedSide { get; set; }

    internal bool HasAnchor { get; set; }

    internal float PreviousCompression { get; set; }

    /// <summary>Sets the vehicle's wheel solver passes per physics step: <paramref name="stepsBelow"/> below
    /// <paramref name="speedThreshold"/> (metres per second), <paramref name="stepsAbove"/> at or above it.
    /// Applies to every wheel of this wheel's body.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelow, int stepsAbove)
    {
        if (Body is { } body)
        {
            body.SubstepThreshold = speedThreshold;
            body.StepsBelow = Math.Max(1, stepsBelow);
            body.StepsAbove = Math.Max(1, stepsAbove);
        }
    }

    /// <summary>World position and rotation of the rolling wheel: suspension travel, steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var mount = Node.Position;
        var bodyRotation = Body?.Node.Rotation ?? Node.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRotation);
        pos = mount - up * (suspensionDistance - Compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        rot = Quaternion.Normalize(bodyRotation * steer * spin);
    }

    protected internal override void OnEnable() => Node.Runtime?.Physics.Register(this);
}
