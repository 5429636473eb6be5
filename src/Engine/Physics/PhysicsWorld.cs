using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// The rigid-body world of the loaded scenes, on Jitter2. Steps at a fixed rate from the frame loop, single
/// threaded so a run repeats bit for bit. Each step: bodies, colliders and wheels that changed state join or
/// leave the world; static and kinematic bodies take their nodes' poses; the wheels push their bodies; Jitter
/// steps; dynamic bodies move their nodes; trigger hooks run.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Length of one physics step, in ticks (1/600 s): 5 ticks, 120 steps a second.</summary>
    public const int StepTicks = 5;

    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly WheelModel wheelModel;
    private readonly List<RigidBody> rigidBodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly Dictionary<SceneNode, PhysicsBody> staticBodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwners = new();
    private readonly List<RigidBodyShape> solidScratch = new();

    // kept as bodies and colliders come and go, so a step visits only what it must
    private readonly List<PhysicsBody> dynamicBodies = new();
    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<Collider> triggers = new();
    private int syncedStructure = -1;

    // counts changes of the still world: bodies or shapes coming and going, a still body moved
    private int layoutVersion;
    private bool membershipPending;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        world = new World();
        world.BroadPhaseFilter = new TriggerFilter();
        wheelModel = new WheelModel(world);
    }

    /// <summary>Gravity, metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>The Jitter world, for benchmarks.</summary>
    internal World Jitter => world;

    /// <summary>Stopwatch ticks spent in Jitter's own step so far, for benchmarks that weigh it against the whole step.</summary>
    internal long JitterTicks { get; private set; }

    /// <summary>Steps the world. dt, in seconds; fixed; 1/120. Trigger hooks run inside this call.</summary>
    public void Step(float dt)
    {
        // membership only changes with the tree (activation, removal, parents, awake) or a collider's switch
        if (membershipPending || syncedStructure != runtime.TreeVersion || AnySwitchFlipped())
        {
            syncedStructure = runtime.TreeVersion;
            membershipPending = false;
            SyncMembership();
        }

        if (rigidBodies.Count == 0 && colliders.Count == 0)
        {
            // menus and title screens have no bodies: an empty Jitter step still costs tens of microseconds
            StepCount++;
            return;
        }

        SyncPosesFromNodes(dt);
        wheelModel.Step(bodies, dt);
        long jitterStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        JitterTicks += System.Diagnostics.Stopwatch.GetTimestamp() - jitterStart;
        StepCount++;
        WritePosesToNodes();
        RunTriggers();
    }

    internal void Register(RigidBody body)
    {
        if (!body.IsRegistered)
        {
            body.IsRegistered = true;
            rigidBodies.Add(body);
        }
    }

    internal void Register(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            collider.IsRegistered = true;
            colliders.Add(collider);
        }
    }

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
        layoutVersion++;
        // rigid bodies first: their colliders move between bodies when one comes or goes
        for (int i = rigidBodies.Count - 1; i >= 0; i--)
        {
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
            if (c.Body is null && c.WantsWorld)
            {
                AttachCollider(c);
            }
        }

        SyncWheelMembership();

        for (int i = 0; i < bodies.Count; i++)
        {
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

        if (jb.MotionType != MotionType.Static)
        {
            movingBodies.Add(body);
        }

        // colliders of the subtree that sat on another body (a static one, an outer rigid body) come over
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Body is not null && c.Body != body && IsUnder(c.Node, rb.Node) && OwnerOf(c.Node) == rb)
            {
                DetachCollider(c);
            }
        }

        rb.ApplyPending(jb);
        body.ShapesDirty = true;
    }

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

    /// <summary>Gives the body fresh shapes for its colliders; a dynamic body's mass and inertia come from its solid shapes.</summary>
    private void RebuildShapes(PhysicsBody body)
    {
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

        Matrix4x4.Invert(BodyFrame(body.Node), out var toBody);
        solidScratch.Clear();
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

            float dt = StepTicks / (float)GameTime.TicksPerSecond;
            jb.Damping = (1f - MathF.Exp(-rb.drag * dt), 1f - MathF.Exp(-rb.angularDrag * dt));
        }

        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var c = body.Colliders[i];
            if (c.isTrigger)
            {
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
        var local = c.CreateLocalShape(Vector3.One);
        bool identity = c.center == Vector3.Zero && IsNearIdentity(toBody);
        if (c.isTrigger)
        {
            return identity
                ? new TriggerShape(local, Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity)
                : new TriggerShape(local, Vector3.Transform(c.center, toBody).ToJ(), JitterMath.LinearToJ(toBody));
        }

        if (identity)
        {
            return local;
        }

        var translation = Vector3.Transform(c.center, toBody);
        return new TransformedShape(local, translation.ToJ(), JitterMath.LinearToJ(toBody));
    }

    private static bool IsNearIdentity(in Matrix4x4 m)
    {
        const float e = 1e-6f;
        return MathF.Abs(m.M11 - 1) < e && MathF.Abs(m.M22 - 1) < e && MathF.Abs(m.M33 - 1) < e &&
               MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e &&
               MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e &&
               MathF.Abs(m.M41) < e && MathF.Abs(m.M42) < e && MathF.Abs(m.M43) < e;
    }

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

    /// <summary>The nearest rigid body on the node or above it, or null.</summary>
    private static RigidBody? OwnerOf(SceneNode node)
    {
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

    internal static bool IsTrigger(RigidBodyShape shape) => shape is TriggerShape;

    /// <summary>Keeps trigger shapes out of contact generation: they only report overlaps.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => proxyA is not TriggerShape && proxyB is not TriggerShape;
    }

    /// <summary>A trigger collider's shape: its type is the trigger flag, read without a look-up.</summary>
    private sealed class TriggerShape(RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix transform)
        : TransformedShape(shape, translation, transform);
}
