using System.Numerics;
using Jitter2.Collision.Shapes;
using TorqueDash.Engine.Content;

namespace TorqueDash.Engine.Physics;

/// <summary>A box; the finish line and the crash sensor are trigger boxes.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents along the node's x, y and z axes, metres (scaled by the node's scale).</summary>
    [ValueRange(1e-3, 1e4)]
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreateLocalShape(Vector3 scale) => new BoxShape(size.ToJ());
}
