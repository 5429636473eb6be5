using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Feel;

/// <summary>
/// What the feel layer needs to know about one vehicle this frame, read from its body and wheels: speed,
/// whether it is pulling, braking or flying, how fast its driven wheels turn and how much its tyres slide.
/// Read-only: nothing here touches the physics.
/// </summary>
internal sealed class VehicleProbe
{
    private readonly List<WheelCollider> wheels = new();
    private SceneNode node = null!;
    private RigidBody? body;

    /// <summary>Speed of the body along its own forward axis, metres per second (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed of the body, metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>World velocity of the body, metres per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Whether a driven wheel gets more motor torque than brake torque (the vehicle is being driven).</summary>
    public bool Throttle { get; private set; }

    /// <summary>Whether the wheels are held by a brake at least as strong as the motor.</summary>
    public bool Braking { get; private set; }

    /// <summary>Wheels on the ground, 0 to <see cref="WheelCount"/>.</summary>
    public int Grounded { get; private set; }

    public int WheelCount => wheels.Count;

    /// <summary>Mean rim speed of the driven wheels (every wheel before any was driven), metres per second.</summary>
    public float DrivenRimSpeed { get; private set; }

    /// <summary>How fast the grounded tyres slide over the ground, metres per second: the worst wheel.</summary>
    public float Slip { get; private set; }

    /// <summary>Fastest suspension compression this frame among the wheels, metres per second (positive = compressing).</summary>
    public float Jolt { get; private set; }

    /// <summary>The wheels, in hierarchy order.</summary>
    public IReadOnlyList<WheelCollider> Wheels => wheels;

    private readonly List<float> lastCompression = new();

    public void Attach(SceneNode vehicle)
    {
        node = vehicle;
        body = vehicle.GetComponent<RigidBody>();
        wheels.Clear();
        WheelDriveBase.CollectWheels(vehicle, wheels);
        lastCompression.Clear();
        for (int i = 0; i < wheels.Count; i++)
        {
            lastCompression.Add(wheels[i].Compression);
        }
    }

    /// <summary>Reads this frame's state; <paramref name="dt"/> in seconds.</summary>
    public void Read(float dt)
    {
        var v = body?.Velocity ?? Vector3.Zero;
        Velocity = v;
        Speed = v.Length();
        ForwardSpeed = Vector3.Dot(v, node.Forward);
        float lateral = MathF.Abs(Vector3.Dot(v, node.Right));

        bool throttle = false;
        bool braking = false;
        int grounded = 0;
        int driven = 0;
        float drivenRim = 0f;
        float allRim = 0f;
        float slip = 0f;
        float jolt = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float rim = w.SpinVelocity * w.radius;
            allRim += rim;
            if (w.motorTorque > 0f)
            {
                driven++;
                drivenRim += rim;
                if (w.motorTorque > w.brakeTorque)
                {
                    throttle = true;
                }
            }

            if (w.brakeTorque > 0f && w.brakeTorque >= w.motorTorque)
            {
                braking = true;
            }

            if (dt > 0f)
            {
                jolt = MathF.Max(jolt, (w.Compression - lastCompression[i]) / dt);
            }

            lastCompression[i] = w.Compression;
            if (w.IsGrounded)
            {
                grounded++;
                float along = MathF.Abs(rim - ForwardSpeed);
                slip = MathF.Max(slip, MathF.Max(along, lateral));
            }
        }

        Throttle = throttle;
        Braking = braking;
        Grounded = grounded;
        Slip = grounded > 0 ? slip : 0f;
        Jolt = jolt;
        DrivenRimSpeed = driven > 0 ? drivenRim / driven : wheels.Count > 0 ? allRim / wheels.Count : 0f;
    }
}
