using System.Numerics;
using Jitter2.Dynamics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Physics;

// poses between the nodes and the bodies, both ways, around each step
public sealed partial class PhysicsWorld
{
    /// <summary>A body's frame: its node's world position and rotation, without scale (scale goes into the shapes).</summary>
    private static Matrix4x4 BodyFrame(SceneNode node) =>
        Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);

    private static void SetPose(PhysicsBody body)
    {
        var pos = body.Node.Position;
        var rot = body.Node.Rotation;
        body.Jitter.Position = pos.ToJ();
        body.Jitter.Orientation = rot.ToJ();
        body.SyncedPosition = pos;
        body.SyncedRotation = rot;
    }

    /// <summary>Static and kinematic bodies follow their nodes; a dynamic body whose node was moved from outside is teleported.</summary>
    private void SyncPosesFromNodes(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var node = body.Node;
            bool dynamic = body.Jitter.MotionType == MotionType.Dynamic;
            if (!dynamic)
            {
                // a node that has not moved since the last look keeps its world matrix: nothing to compare
                int worldStamp = node.CurrentWorldStamp;
                if (worldStamp == body.SyncedStamp)
                {
                    if (body.Jitter.MotionType == MotionType.Kinematic && body.Jitter.Velocity.LengthSquared() > 0f)
                    {
                        body.Jitter.Velocity = Jitter2.LinearMath.JVector.Zero;
                    }

                    continue;
                }

                body.SyncedStamp = worldStamp;
            }

            var pos = node.Position;
            var rot = node.Rotation;
            if (pos == body.SyncedPosition && rot == body.SyncedRotation)
            {
                if (body.Jitter.MotionType == MotionType.Kinematic && body.Jitter.Velocity.LengthSquared() > 0f)
                {
                    body.Jitter.Velocity = Jitter2.LinearMath.JVector.Zero;
                }

                continue;
            }

            if (body.Jitter.MotionType == MotionType.Kinematic)
            {
                // the step carries the body from where it is to the node, so what it pushes gets that speed; placed
                // on the node as well, it went on by the same distance and ended the step past it
                body.Jitter.Velocity = ((pos - body.Jitter.Position.ToNumerics()) / dt).ToJ();
                if (rot != body.SyncedRotation)
                {
                    body.Jitter.Orientation = rot.ToJ();
                }
            }
            else
            {
                if (body.Jitter.MotionType == MotionType.Static)
                {
                    layoutVersion++;
                }

                body.Jitter.Position = pos.ToJ();
                body.Jitter.Orientation = rot.ToJ();
            }

            body.SyncedPosition = pos;
            body.SyncedRotation = rot;
        }
    }

    private void WritePosesToNodes()
    {
        for (int i = 0; i < dynamicBodies.Count; i++)
        {
            var body = dynamicBodies[i];

            // a sleeping body did not move
            if (!body.Jitter.IsActive)
            {
                continue;
            }

            var pos = body.Jitter.Position.ToNumerics();
            var rot = Quaternion.Normalize(body.Jitter.Orientation.ToNumerics());
            body.Node.Position = pos;
            body.Node.Rotation = rot;

            // read back what the node holds, so float round trips through the parent do not look like a teleport
            body.SyncedPosition = body.Node.Position;
            body.SyncedRotation = body.Node.Rotation;
        }
    }
}
