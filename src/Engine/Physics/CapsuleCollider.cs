using System.Numerics;
using Jitter2.Collision.Shapes;
using TorqueDash.Engine.Content;

namespace TorqueDash.Engine.Physics;

/// <summary>A capsule along the node's y axis (pedestrians, ragdoll limbs).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius, metres.</summary>
    [ValueRange(1e-3, 1e4)]
    public float radius = 0.5f;

    /// <summary>Full height including both caps, metres; never less than twice the radius.</summary>
    [ValueRange(1e-3, 1e4)]
    public float height = 2f;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale) =>
        new CapsuleShape(radius, MathF.Max(0f, height - 2f * radius));
}
