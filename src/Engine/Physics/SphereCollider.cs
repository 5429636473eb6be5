using System.Numerics;
using Jitter2.Collision.Shapes;
using TorqueDash.Engine.Content;

namespace TorqueDash.Engine.Physics;

/// <summary>A sphere.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius, metres (scaled by the node's scale).</summary>
    [ValueRange(1e-3, 1e4)]
    public float radius = 0.5f;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale) => new SphereShape(radius);
}
