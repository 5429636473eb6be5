using System.Numerics;

namespace TorqueDash.Engine;

/// <summary>
/// A physics body on its node; the node's colliders give its shape. Dynamic bodies move the node, static
/// and kinematic ones follow it. (Placeholder API: the physics work fills in the simulation.)
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass, kilograms.</summary>
    public float mass = 1f;

    /// <summary>Moved only by its node (or by setting velocity), not by forces.</summary>
    public bool isKinematic;

    /// <summary>Never moves (ground, road pieces, walls).</summary>
    public bool isStatic;

    public bool useGravity = true;

    /// <summary>Linear velocity, metres per second, world space.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity, radians per second, world space.</summary>
    public Vector3 AngularVelocity { get; set; }
}
