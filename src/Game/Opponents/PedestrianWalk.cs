using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Opponents;

/// <summary>Walks along world +x at a steady 5 m/s, whatever gravity or a collision did since the last frame.</summary>
[RequiresComponent(typeof(RigidBody))]
public sealed class PedestrianWalk : Component
{
    private static readonly Vector3 walkVelocity = new(5f, 0f, 0f);

    private RigidBody rb = null!;

    protected override void Start() => rb = Node.GetComponent<RigidBody>()!;

    protected override void Update() => rb.Velocity = walkVelocity;
}
