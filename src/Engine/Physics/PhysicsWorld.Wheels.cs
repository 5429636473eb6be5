/*
 * Links wheels to physics bodies from both ends, the wheel's Body and the body's Wheels list.
 * Register only lists a wheel; SyncWheelMembership drops stale links before making new ones, so
 * one call can move a wheel between bodies. DetachWheels leaves its wheels listed for a later
 * sync.
 */
namespace TorqueDash.Engine.Physics;

// wheels joining and leaving their bodies; what they do each step is the WheelModel's
public sealed partial class PhysicsWorld
{
    private readonly List<WheelCollider> wheels = new();

    internal void Register(WheelCollider wheel)
    {
        if (!wheel.IsRegistered)
        {
            wheel.IsRegistered = true;
            wheels.Add(wheel);
        }
    }

    private void SyncWheelMembership()
    {
        // Backwards, since RemoveAt shifts the wheels after i.
        for (int i = wheels.Count - 1; i >= 0; i--)
        {
            var w = wheels[i];
            // Also stale once the body's component holds another PhysicsBody or none.
            if (w.Body is not null && (!w.WantsWorld || w.Body.Component?.Body != w.Body))
            {
                w.Body.Wheels.Remove(w);
                w.Body = null;
                w.IsGrounded = false;
            }

            if (w.Node.IsRemoved && w.Body is null)
            {
                // Cleared so that Register can list the wheel again.
                w.IsRegistered = false;
                wheels.RemoveAt(i);
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (w.Body is null && w.WantsWorld && OwnerOf(w.Node)?.Body is { } body)
            {
                w.Body = body;
                body.Wheels.Add(w);
            }
        }
    }

    private static void DetachWheels(PhysicsBody body)
    {
        for (int i = 0; i < body.Wheels.Count; i++)
        {
            body.Wheels[i].Body = null;
            body.Wheels[i].IsGrounded = false;
        }

        body.Wheels.Clear();
    }
}
