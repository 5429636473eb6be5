using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Driving;

/// <summary>
/// Turns a drive flag and a brake flag into motor torque, brake torque and steering on the vehicle's wheels
/// every frame, and keeps the visible wheel models on the physics wheels. The player's and the two opponents'
/// versions differ in the flags they read, and only the player's follows the "Horizontal" axis.
/// </summary>
public abstract class WheelDriveBase : Component
{
    /// <summary>Brake torque on every wheel while the brake flag is up, newton-metres.</summary>
    public const float FullBrake = 1_000_000f;

    /// <summary>Gap, metres, beside the wheels within which a kerb or wall counts as touching.</summary>
    private const float KerbClearance = 0.35f;

    private static readonly Quaternion halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Steering angle at full deflection of "Horizontal", degrees.</summary>
    public float maxAngle = 30f;

    /// <summary>
    /// Heading, degrees either side of the course's direction (world +z), beyond which "Horizontal" no longer turns the
    /// vehicle further away: held steering then runs the vehicle along a kerb instead of wedging its nose into it.
    /// </summary>
    public float maxHeading = 20f;

    /// <summary>Motor torque on every driven wheel while the drive flag is up, newton-metres.</summary>
    public float maxTorque = 300f;

    /// <summary>Visible wheel model, copied under every wheel; may be empty.</summary>
    public NodeTemplate? wheelShape;

    /// <summary>Speed threshold of the wheel sub-stepping, metres per second.</summary>
    public float criticalSpeed = 5f;

    public int stepsBelow = 5;

    public int stepsAbove = 1;

    public DriveType driveType = DriveType.RearWheelDrive;

#pragma warning disable IDE1006 // the game's own name for the wheel list
    private readonly List<WheelCollider> m_Wheels = new();
#pragma warning restore IDE1006

    internal IReadOnlyList<WheelCollider> Wheels => m_Wheels;

    protected abstract bool DriveFlag { get; }

    protected abstract bool BrakeFlag { get; }

    /// <summary>Whether the player's "Horizontal" axis steers this vehicle; the opponents drive straight.</summary>
    protected virtual bool SteeredByPlayer => true;

    /// <summary>The drive flag is up and the brake flag down: the vehicle is being driven.</summary>
    public bool Driving => DriveFlag && !BrakeFlag;

    protected override void Start()
    {
        m_Wheels.Clear();
        CollectWheels(Node, m_Wheels);
        if (wheelShape is null)
        {
            return;
        }

        for (int i = 0; i < m_Wheels.Count; i++)
        {
            Runtime.Instantiate(wheelShape, Vector3.Zero, Quaternion.Identity, 0, m_Wheels[i].Node);
        }
    }

    protected override void Update()
    {
        if (m_Wheels.Count == 0)
        {
            return;
        }

        m_Wheels[0].ConfigureVehicleSubsteps(criticalSpeed, stepsBelow, stepsAbove);
        float angle = SteeredByPlayer ? SteerAngle(Input.GetAxis("Horizontal")) : 0f;
        float torque = maxTorque;
        for (int i = 0; i < m_Wheels.Count; i++)
        {
            var wheel = m_Wheels[i];
            float z = wheel.Node.LocalPosition.Z;
            if (z > 0f)
            {
                wheel.steerAngle = angle;
            }

            if (DriveFlag && Vehicles.Driven(driveType, z))
            {
                wheel.motorTorque = torque;
            }

            wheel.brakeTorque = BrakeFlag ? FullBrake : 0f;

            if (wheelShape is not null)
            {
                wheel.GetWorldPose(out var p, out var q);
                var shape = wheel.Node.FirstChild!;
                var name = wheel.Node.Name;
                if (name == "a0l" || name == "a1l" || name == "a2l")
                {
                    shape.Rotation = q * halfTurn;
                    shape.Position = p;
                }
                else
                {
                    shape.Position = p;
                    shape.Rotation = q;
                }
            }
        }
    }

    // Full authority towards the course's direction; turning further away fades out as the heading nears maxHeading,
    // and the wheels are not turned towards a wall or kerb the vehicle already touches on that side: steered into one
    // they only scrub the drive away, and the vehicle stops against the next rise.
    private float SteerAngle(float axis)
    {
        if (axis == 0f)
        {
            return 0f;
        }

        var forward = Node.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float authority = axis * heading > 0f ? Math.Clamp(1f - MathF.Abs(heading) / maxHeading, 0f, 1f) : 1f;
        if (authority > 0f && SceneryBeside(MathF.Sign(axis)))
        {
            authority = 0f;
        }

        return maxAngle * axis * authority;
    }

    private bool SceneryBeside(float side)
    {
        float halfTrack = 0f;
        for (int i = 0; i < m_Wheels.Count; i++)
        {
            halfTrack = MathF.Max(halfTrack, MathF.Abs(m_Wheels[i].Node.LocalPosition.X) + m_Wheels[i].radius * 0.5f);
        }

        var from = Node.Position + Node.Up * 0.3f;
        float reach = halfTrack + KerbClearance;
        return Runtime.Physics.SweepSphereThroughScenery(from, from + Node.Right * (side * reach), 0.25f) < reach;
    }

    internal static void CollectWheels(SceneNode node, List<WheelCollider> into)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is WheelCollider wheel)
            {
                into.Add(wheel);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveInHierarchy)
            {
                CollectWheels(children[i], into);
            }
        }
    }
}
