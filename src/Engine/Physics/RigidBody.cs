using System.Numerics;
using Jitter2.Dynamics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// A physics body on its node; the colliders on the node and its descendants (down to the next rigid body)
/// give its shape. Dynamic bodies move their node after each physics step; static and kinematic ones follow
/// their node. Moving a dynamic body's node from outside teleports the body.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass, kilograms; more than 0.</summary>
    [ValueRange(1e-3, 1e7)]
    public float mass = 1f;

    /// <summary>Moved only by its node (or by setting velocity), not by forces.</summary>
    public bool isKinematic;

    /// <summary>Never moves (ground, road pieces, walls).</summary>
    public bool isStatic;

    public bool useGravity = true;

    /// <summary>Linear drag, 1/s: the share of velocity lost per second (0 for none).</summary>
    [ValueRange(0, 1e4)]
    public float drag;

    /// <summary>Angular drag, 1/s.</summary>
    [ValueRange(0, 1e4)]
    public float angularDrag = 0.05f;

    /// <summary>
    /// Principal moments of inertia about the body's own x, y and z axes through its origin, kg·m². Zero (the
    /// default) takes them from the solid colliders as if the mass were spread evenly through them; a vehicle,
    /// whose mass sits low and between the axles, turns more easily than its hull would.
    /// </summary>
    [ValueRange(0, 1e9)]
    public Vector3 inertiaTensor;

    /// <summary>Continuous collision detection, for small fast bodies.</summary>
    public bool continuousCollision;

    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    internal PhysicsBody? Body { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool WantsWorld => Node.IsActiveAndStaying && HasAwoken;

    internal MotionType Motion => isStatic ? MotionType.Static : isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    /// <summary>Linear velocity, metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? pendingVelocity : Body.Jitter.Velocity.ToNumerics();
        set
        {
            if (Body is null)
            {
                pendingVelocity = value;
            }
            else
            {
                Body.Jitter.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity, radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? pendingAngularVelocity : Body.Jitter.AngularVelocity.ToNumerics();
        set
        {
            if (Body is null)
            {
                pendingAngularVelocity = value;
            }
            else
            {
                Body.Jitter.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>Adds an instantaneous change of momentum, newton-seconds, at the centre of the body.</summary>
    public void AddImpulse(Vector3 impulse) => Body?.Jitter.ApplyImpulse(impulse.ToJ());

    protected internal override void OnEnable() => Node.Runtime?.Physics.Register(this);

    protected internal override void OnDisable()
    {
        // the body's state is kept as pending so re-activation resumes it
        if (Body is not null)
        {
            pendingVelocity = Body.Jitter.Velocity.ToNumerics();
            pendingAngularVelocity = Body.Jitter.AngularVelocity.ToNumerics();
        }
    }

    internal void ApplyPending(JBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = pendingVelocity.ToJ();
            body.AngularVelocity = pendingAngularVelocity.ToJ();
        }
    }
}
