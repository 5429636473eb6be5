using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Physics;

/// <summary>
/// The rigid-body world of the loaded scenes, on Jitter2. Steps at a fixed rate from the frame loop, single
/// threaded and with Jitter's deterministic solver, so a run repeats bit for bit from process to process. Each
/// step: bodies, colliders and wheels that changed state join or leave the world; static and kinematic bodies take
/// their nodes' poses; the wheels push their bodies; Jitter steps; dynamic bodies move their nodes; trigger hooks
/// run.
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

        // Jitter finds new contacts in the order of a hash set whose hash is seeded afresh by each process, and its
        // regular solver works through them in the order found: two contacts begun on one step (the quarry's cones
        // at the start, a vehicle meeting the ground and a wall) were solved in another order in another process
        world.SolveMode = SolveMode.Deterministic;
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

    /// <summary>
    /// Bytes allocated inside Jitter's own step so far, for benchmarks that tell the library's allocations from ours:
    /// its pools (islands, contact lists) grow now and then when bodies meet in new ways, and that is not ours to change.
    /// </summary>
    internal long JitterBytes { get; private set; }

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
        long jitterBytes = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, false);
        JitterBytes += GC.GetAllocatedBytesForCurrentThread() - jitterBytes;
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
}
