/*
 * Brings the Jitter world in line with which rigid bodies and colliders are active, enabled and
 * still in the scene. SyncMembership runs the passes in a fixed order: rigid bodies leave, then
 * join, colliders leave, then join, wheels follow, and bodies marked ShapesDirty are rebuilt
 * before the trigger list is refilled. Attaching a collider only links it to a body and marks that
 * body, so its shape exists only after the rebuild. A collider without a wanted rigid body above
 * it shares a static body with the other such colliders of its node.
 */
using Jitter2.Dynamics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Physics;

// bodies and colliders joining and leaving the world as their components switch on and off
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The enabled field can be written directly and tells nobody, so it is compared with the value
    /// SyncMembership last copied; after that copy the answer is false until another switch flips.
    /// </summary>
    private bool AnySwitchFlipped()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].enabled != colliders[i].SyncedEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Brings the world in line with the components: who is active, enabled, where they belong.</summary>
    private void SyncMembership()
    {
        // Trigger colliders keep the layout number their Near list was found for, so a new number
        // marks those lists as out of date.
        layoutVersion++;
        // rigid bodies first: their colliders move between bodies when one comes or goes
        for (int i = rigidBodies.Count - 1; i >= 0; i--)
        {
            // Walking backwards lets RemoveAt drop an entry without skipping its neighbour.
            var rb = rigidBodies[i];
            bool wants = rb.WantsWorld;
            if (!wants && rb.Body is not null)
            {
                RemoveRigidBody(rb);
            }

            if (rb.Node.IsRemoved)
            {
                rb.IsRegistered = false;
                rigidBodies.RemoveAt(i);
            }
        }

        for (int i = 0; i < rigidBodies.Count; i++)
        {
            var rb = rigidBodies[i];
            if (rb.WantsWorld && rb.Body is null)
            {
                AddRigidBody(rb);
            }
        }

        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            // Colliders of a rigid body removed above already have a null Body, so they pass by
            // here and are placed again by the attach loop below.
            if (c.Body is not null && !c.WantsWorld)
            {
                DetachCollider(c);
            }

            if (c.Node.IsRemoved && c.Body is null)
            {
                c.IsRegistered = false;
                colliders.RemoveAt(i);
            }
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // A collider whose rigid body was switched off gets its new home here: the next wanted
            // rigid body above it, or a static body.
            if (c.Body is null && c.WantsWorld)
            {
                AttachCollider(c);
            }
        }

        SyncWheelMembership();

        for (int i = 0; i < bodies.Count; i++)
        {
            // Rebuilding after all joins and leaves means a body that gained five colliders is
            // rebuilt once, not five times.
            if (bodies[i].ShapesDirty)
            {
                RebuildShapes(bodies[i]);
            }
        }

        triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.SyncedEnabled = c.enabled;
            if (c.isTrigger)
            {
                triggers.Add(c);
                c.Near ??= new List<NearShape>(16);
                c.HearsStay = HearsStay(c.Node);
            }
        }

        // room for what a race brings near the triggers, so the trigger pass grows no list mid-race; made in
        // large steps, so one more trigger joining mid-race does not move every pair
        if (pairs.Capacity < 2 * triggers.Count)
        {
            // With 10 triggers and room for 16 pairs, 16 is under 20, so the room becomes 40 and
            // grows next at 21 triggers.
            pairs.Capacity = 4 * triggers.Count;
        }

        movedBoxes.EnsureCapacity(movingBodies.Count);
    }

    private void AddRigidBody(RigidBody rb)
    {
        var jb = world.CreateRigidBody();
        var body = new PhysicsBody(jb, rb.Node, rb);
        jb.Tag = body;
        jb.MotionType = rb.Motion;
        jb.AffectedByGravity = rb.useGravity;
        jb.EnableCcd = rb.continuousCollision;
        SetPose(body);
        rb.Body = body;
        bodies.Add(body);
        if (jb.MotionType == MotionType.Dynamic)
        {
            dynamicBodies.Add(body);
        }

        // A kinematic body is listed as moving but not as dynamic, so its pose is never written
        // back to its node.
        if (jb.MotionType != MotionType.Static)
        {
            movingBodies.Add(body);
        }

        // colliders of the subtree that sat on another body (a static one, an outer rigid body) come over
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Colliders with no body are left to the attach loop. The owner test leaves alone
            // those that belong to another rigid body nested deeper in the subtree.
            if (c.Body is not null && c.Body != body && IsUnder(c.Node, rb.Node) && OwnerOf(c.Node) == rb)
            {
                DetachCollider(c);
            }
        }

        rb.ApplyPending(jb);
        // Marked even when no collider follows, because the rebuild also sets a dynamic body's
        // mass and damping.
        body.ShapesDirty = true;
    }

    /// <summary>
    /// Takes the body out with its shapes still on it, so they are not removed one by one. The
    /// colliders stay registered with a null Body, which lets the same sync attach them elsewhere.
    /// </summary>
    private void RemoveRigidBody(RigidBody rb)
    {
        var body = rb.Body!;
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            var c = body.Colliders[i];
            shapeOwners.Remove(c.Shape!);
            c.Shape = null;
            c.Body = null;
        }

        body.Colliders.Clear();
        DetachWheels(body);
        world.Remove(body.Jitter);
        bodies.Remove(body);
        dynamicBodies.Remove(body);
        movingBodies.Remove(body);
        rb.Body = null;
    }

    private void AttachCollider(Collider c)
    {
        var owner = OwnerOf(c.Node);
        PhysicsBody body;
        if (owner is not null)
        {
            if (owner.Body is null)
            {
                membershipPending = true;
                return; // its rigid body joins first; the next sync places the collider
            }

            body = owner.Body;
        }
        else if (!staticBodies.TryGetValue(c.Node, out body!))
        {
            var jb = world.CreateRigidBody();
            body = new PhysicsBody(jb, c.Node, null);
            jb.Tag = body;
            jb.MotionType = MotionType.Static;
            SetPose(body);
            staticBodies[c.Node] = body;
            bodies.Add(body);
        }

        c.Body = body;
        body.Colliders.Add(c);
        body.ShapesDirty = true;
    }

    /// <summary>
    /// Mass is preserved when the shape goes, since the rebuild sets it anew. A static body is
    /// dropped with its last collider, while a rigid body stays in the world without any.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        var body = c.Body!;
        if (c.Shape is not null)
        {
            if (c.Shape.RigidBody is not null)
            {
                body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            }

            shapeOwners.Remove(c.Shape);
            c.Shape = null;
        }

        body.Colliders.Remove(c);
        c.Body = null;
        body.ShapesDirty = true;
        if (body.Component is null && body.Colliders.Count == 0)
        {
            staticBodies.Remove(body.Node);
            bodies.Remove(body);
            world.Remove(body.Jitter);
        }
    }

    /// <summary>The nearest rigid body on the node or above it, or null.</summary>
    private static RigidBody? OwnerOf(SceneNode node)
    {
        // A rigid body that does not want the world is passed over, so its colliders fall to an
        // outer one. The result may still have a null Body, which AttachCollider checks.
        for (var n = node; n is not null; n = n.Parent)
        {
            var rb = n.GetComponent<RigidBody>();
            if (rb is not null && rb.WantsWorld)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>
    /// A node counts as under itself, so colliders on the rigid body's own node are included.
    /// </summary>
    private static bool IsUnder(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
