using System.Numerics;
using Jitter2.Dynamics;
using TorqueDash.Engine.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TorqueDash.Engine.Physics;

/// <summary>One Jitter body: a <see cref="RigidBody"/>'s, or the static body of a node with colliders and no rigid body.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, SceneNode node, RigidBody? component)
    {
        Jitter = body;
        Node = node;
        Component = component;
    }

    public JBody Jitter { get; }

    /// <summary>The node whose world pose is the body's pose.</summary>
    public SceneNode Node { get; }

    /// <summary>The rigid body component; null for a node's static body.</summary>
    public RigidBody? Component { get; }

    public List<Collider> Colliders { get; } = new();

    public List<WheelCollider> Wheels { get; } = new();

    /// <summary>Dynamic: moved by the simulation and moves its node.</summary>
    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    public bool IsStatic => Jitter.MotionType == MotionType.Static;

    /// <summary>Shapes changed: the body is rebuilt (shapes, mass) before the next step.</summary>
    public bool ShapesDirty { get; set; }

    /// <summary>The node pose the world last wrote or read; a different one means the node was moved from outside.</summary>
    public Vector3 SyncedPosition { get; set; }

    /// <summary>The node's <see cref="SceneNode.WorldStamp"/> when its pose was last compared; -1 before the first.</summary>
    public int SyncedStamp { get; set; } = -1;

    public Quaternion SyncedRotation { get; set; }

    /// <summary>Wheel solver passes per step below and above the speed threshold (metres per second).</summary>
    public float SubstepThreshold { get; set; } = 5f;

    public int StepsBelow { get; set; } = 5;

    public int StepsAbove { get; set; } = 1;
}
