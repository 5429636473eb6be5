/*
 * Builds the Jitter shapes of one body from its colliders and sets its mass, damping and friction.
 * RebuildShapes drops the old shapes, creates new ones through CreateShape, adds the solid ones,
 * sets the mass from them, and only then adds the triggers. The shapeOwners map leads from each
 * shape back to its collider and is kept in step with the shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Engine.Physics;

// the Jitter shapes of a body's colliders, its mass and inertia, and the trigger shapes
public sealed partial class PhysicsWorld
{
    /// <summary>Gives the body fresh shapes for its colliders; a dynamic body's mass and inertia come from its solid shapes.</summary>
    private void RebuildShapes(PhysicsBody body)
    {
        // Cleared before the validity check, so a body that is no longer valid is not tried again.
        body.ShapesDirty = false;
        var jb = body.Jitter;
        if (!jb.IsValid)
        {
            return;
        }

        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.Shape is not null)
            {
                if (c.Shape.RigidBody is not null)
                {
                    jb.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                }

                shapeOwners.Remove(c.Shape);
                c.Shape = null;
            }
        }

        // The body frame has no scale, so each collider's matrix relative to it still carries the
        // node's scale. A node at x = 12 on an unrotated body at x = 10 gets an offset of 2.
        Matrix4x4.Invert(BodyFrame(body.Node), out var toBody);
        solidScratch.Clear();
        // Zero is a real friction value, so -1 means no solid collider was found; a body with only
        // triggers keeps the friction it had.
        float friction = -1f;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            c.Shape = CreateShape(c, c.Node.WorldMatrix * toBody);
            shapeOwners[c.Shape] = c;
            if (!c.isTrigger)
            {
                solidScratch.Add(c.Shape);
                if (friction < 0f)
                {
                    friction = c.friction;
                }
            }
        }

        if (solidScratch.Count > 0)
        {
            jb.AddShapes(solidScratch, MassInertiaUpdateMode.Preserve);
        }

        if (body.Component is { } rb && jb.MotionType == MotionType.Dynamic)
        {
            // The given moments count only when all three are positive; otherwise Jitter works out
            // the inertia from the solid shapes. With no solid shape there is nothing to work
            // from, so identity is used.
            var moments = rb.inertiaTensor;
            if (moments.X > 0f && moments.Y > 0f && moments.Z > 0f)
            {
                jb.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.CreateScale(moments.X, moments.Y, moments.Z), MathF.Max(rb.mass, 1e-3f));
            }
            else if (solidScratch.Count > 0)
            {
                jb.SetMassInertia(MathF.Max(rb.mass, 1e-3f));
            }
            else
            {
                jb.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, MathF.Max(rb.mass, 1e-3f));
            }

            // Drag is a rate per second and becomes the share of speed lost in one step: drag 0.5
            // with a step of 0.02 s gives 1 - exp(-0.01), about 0.00995, and drag 0 gives 0.
            float dt = StepTicks / (float)GameTime.TicksPerSecond;
            jb.Damping = (1f - MathF.Exp(-rb.drag * dt), 1f - MathF.Exp(-rb.angularDrag * dt));
        }

        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.isTrigger)
            {
                // Added after the mass is set and with it preserved, so a large trigger volume
                // does not make the body harder to turn.
                jb.AddShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            }
        }

        if (friction >= 0f)
        {
            jb.Friction = friction;
        }
    }

    private static RigidBodyShape CreateShape(Collider c, Matrix4x4 toBody)
    {
        // The scale passed is one because toBody already holds the node's scale; passing it here
        // too would apply it twice.
        var local = c.CreateLocalShape(Vector3.One);
        bool identity = c.center == Vector3.Zero && IsNearIdentity(toBody);
        if (c.isTrigger)
        {
            // A trigger is wrapped even when it needs no transform, because the wrapper's type is
            // what marks it as a trigger.
            return identity
                ? new TriggerShape(local, Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity)
                : new TriggerShape(local, Vector3.Transform(c.center, toBody).ToJ(), JitterMath.LinearToJ(toBody));
        }

        if (identity)
        {
            return local;
        }

        // The centre is in node space, so it is scaled too: a centre of (0, 1, 0) on a node scaled
        // by 2 sits 2 m from the node.
        var translation = Vector3.Transform(c.center, toBody);
        return new TransformedShape(local, translation.ToJ(), JitterMath.LinearToJ(toBody));
    }

    /// <summary>
    /// The tolerance absorbs rounding from the inverted matrix, yet a scale of 1.00001 is off by
    /// more than 1e-6 and still gets a transform.
    /// </summary>
    private static bool IsNearIdentity(in Matrix4x4 m)
    {
        const float e = 1e-6f;
        return MathF.Abs(m.M11 - 1) < e && MathF.Abs(m.M22 - 1) < e && MathF.Abs(m.M33 - 1) < e &&
               MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e &&
               MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e &&
               MathF.Abs(m.M41) < e && MathF.Abs(m.M42) < e && MathF.Abs(m.M43) < e;
    }

    internal static bool IsTrigger(RigidBodyShape shape) => shape is TriggerShape;

    /// <summary>Keeps trigger shapes out of contact generation: they only report overlaps.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// One trigger in the pair is enough to drop it, so two triggers make no contacts with each
        /// other either.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerShape && proxyB is not TriggerShape;
    }

    /// <summary>A trigger collider's shape: its type is the trigger flag, read without a look-up.</summary>
    private sealed class TriggerShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform)
        : TransformedShape(shape, translation, transform);
}
