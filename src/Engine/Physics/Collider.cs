using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// A collision shape on its node. It belongs to the body of the nearest ancestor (or own) <see cref="RigidBody"/>;
/// a collider with none is part of a static body for its node. It joins the world when its node becomes
/// active and leaves when the node is deactivated or removed, or when <see cref="Enabled"/> is switched off.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape from the node, in the node's local space (metres).</summary>
    public Vector3 center;

    /// <summary>A trigger volume: nothing collides with it; it reports enter, stay and exit to its node's components.</summary>
    public bool isTrigger;

    /// <summary>Coulomb friction coefficient, 0 and up; the body uses its first solid collider's value.</summary>
    [ValueRange(0, 100)]
    public float friction = 0.6f;

    /// <summary>Switched off, the collider is out of the world (a trigger reports exit for what was inside).</summary>
    public bool enabled = true;

    /// <summary>The <see cref="enabled"/> switch; the change reaches the world at the next physics step.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    internal bool IsRegistered { get; set; }

    /// <summary><see cref="enabled"/> as the world last placed the collider by it.</summary>
    internal bool SyncedEnabled { get; set; }

    /// <summary>The Jitter shape while in the world.</summary>
    internal RigidBodyShape? Shape { get; set; }

    internal PhysicsBody? Body { get; set; }

    /// <summary>A trigger's shapes around it as the world last found them, and the box and still layout they were found for.</summary>
    internal List<PhysicsWorld.NearShape>? Near { get; set; }

    internal JBoundingBox NearBox { get; set; }

    internal int NearLayout { get; set; } = -1;

    /// <summary>A component of the trigger's node listens to stays (found when the world's membership was last brought in line).</summary>
    internal bool HearsStay { get; set; }

    /// <summary>The shape's box at the last trigger pass, for a collider of a moving body.</summary>
    internal JBoundingBox SeenBox { get; set; }

    internal bool SeenBoxValid { get; set; }

    /// <summary>Whether the collider should be in the world now.</summary>
    internal bool WantsWorld => enabled && Node.IsActiveAndStaying && HasAwoken;

    /// <summary>The shape in the collider's own frame, before its node's offset from the body.</summary>
    internal abstract RigidBodyShape CreateLocalShape(Vector3 scale);

    protected internal override void OnEnable() => Node.Runtime?.Physics.Register(this);
}
