using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
namespace TorqueDash.Engine.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>Most physics steps one frame may run; a longer frame lets the world fall behind rather than spiral.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> hasFrameHook = new();

    private long physicsAccumulator;
    private int frameHooksVersion = -1;

    /// <summary>
    /// While true, game time stands still: a frame takes only its input (so an overlay on top can be
    /// pressed), and nothing else runs: no start phase, no physics, no frame hooks, no sequence steps, no
    /// removals or scene changes. A release of a button that cannot be pressed now (under a modal panel)
    /// waits until it can, so a key let go during the freeze still lets go of its button afterwards.
    /// The pause and quit hooks still run when the host calls them.
    /// </summary>
    public bool Frozen { get; set; }

    /// <summary>
    /// Raised at the start of every frame that runs (not while <see cref="Frozen"/>), before the frame takes its
    /// input: a replay gives the inputs of this frame here, on every host alike.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTicks"/> ticks (1/600 s each; 10 is a 60 Hz frame), in this order:
    /// <list type="number">
    /// <item>input: presses and releases the host gave since the last frame become this frame's;</item>
    /// <item>start phase: awake, then start, for every newly active component; repeated while starts activate more;</item>
    /// <item>physics: fixed steps from an accumulator (at most <see cref="MaxPhysicsStepsPerFrame"/>), each with its trigger hooks;</item>
    /// <item>frame hooks of every started component on an active node, in hierarchy order;</item>
    /// <item>sequence steps whose wait has passed;</item>
    /// <item>end of frame: removals, effect lifetimes, then a requested scene change.</item>
    /// </list>
    /// The host draws after this returns. While <see cref="Frozen"/>, only the input step runs.
    /// </summary>
    public void RunFrame(int deltaTicks)
    {
        if (Frozen)
        {
            Input.BeginFrame(frozen: true);
            return;
        }

        Time.Advance(deltaTicks);
        FrameStarting?.Invoke();
        Input.BeginFrame(frozen: false);
        Lifecycle.RunStartPhase();
        StepPhysics(deltaTicks);
        RunFrameHooks();
        RunSequences();
        EndFrame();
    }

    /// <summary>Runs the pause hooks of every awake component on an active node, as one save of the store.</summary>
    public void ApplicationPause(bool paused)
    {
        CollectLive(applicationHooks, requireStarted: false, frameHooksOnly: false);
        ApplicationHooksStarting?.Invoke();
        Services.SaveStore.BeginBatch();
        for (int i = 0; i < applicationHooks.Count; i++)
        {
            applicationHooks[i].OnApplicationPause(paused);
        }

        Services.SaveStore.EndBatch();
        ApplicationHooksEnded?.Invoke();
    }

    /// <summary>Runs the quit hooks of every awake component on an active node, as one save of the store.</summary>
    public void ApplicationQuit()
    {
        CollectLive(applicationHooks, requireStarted: false, frameHooksOnly: false);
        ApplicationHooksStarting?.Invoke();
        Services.SaveStore.BeginBatch();
        for (int i = 0; i < applicationHooks.Count; i++)
        {
            applicationHooks[i].OnApplicationQuit();
        }

        Services.SaveStore.EndBatch();
        ApplicationHooksEnded?.Invoke();
    }

    /// <summary>
    /// Raised just before the pause or quit hooks run (and so before progress is saved): a layer that holds shared
    /// state aside for a moment puts the player's own back here.
    /// </summary>
    public event Action? ApplicationHooksStarting;

    /// <summary>Raised once the pause or quit hooks have run.</summary>
    public event Action? ApplicationHooksEnded;

    /// <summary>Wall time the physics steps of the last frame took, milliseconds (for the frame-stats overlay; never read by the game).</summary>
    public double PhysicsMilliseconds { get; private set; }

    private void StepPhysics(int deltaTicks)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        physicsAccumulator += deltaTicks;
        int stepTicks = PhysicsWorld.StepTicks;
        int steps = 0;
        while (physicsAccumulator >= stepTicks && steps < MaxPhysicsStepsPerFrame)
        {
            Physics.Step(stepTicks / (float)GameTime.TicksPerSecond);
            physicsAccumulator -= stepTicks;
            steps++;
        }

        if (steps == MaxPhysicsStepsPerFrame && physicsAccumulator >= stepTicks)
        {
            physicsAccumulator %= stepTicks;
        }

        PhysicsMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void RunFrameHooks()
    {
        // gathered again only when the tree changed: started components with a frame hook, in hierarchy order
        if (frameHooksVersion != TreeVersion)
        {
            CollectLive(frameHooks, requireStarted: true, frameHooksOnly: true);
            frameHooksVersion = TreeVersion;
        }

        for (int i = 0; i < frameHooks.Count; i++)
        {
            var c = frameHooks[i];
            if (c.IsLive)
            {
                c.Update();
            }
        }
    }

    private void RunSequences()
    {
        int count = Sequences.Count;
        for (int i = 0; i < count; i++)
        {
            Sequences[i].TryStep(this);
        }

        Sequences.RemoveAll(static s => s.IsFinished);
    }

    private void CollectLive(List<Component> result, bool requireStarted, bool frameHooksOnly)
    {
        result.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            CollectLive(roots[i], result, requireStarted, frameHooksOnly);
        }
    }

    /// <summary>Whether the component's class overrides <see cref="Component.Update"/>.</summary>
    private static bool HasFrameHook(Component c) => hasFrameHook.GetOrAdd(c.GetType(), static type =>
        type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?
            .DeclaringType != typeof(Component));

    private static void CollectLive(SceneNode node, List<Component> result, bool requireStarted, bool frameHooksOnly)
    {
        if (!node.ActiveInHierarchy || node.IsRemovalPending)
        {
            return;
        }

        for (int i = 0; i < node.Components.Count; i++)
        {
            var c = node.Components[i];
            if ((requireStarted ? c.HasStarted : c.HasAwoken) && (!frameHooksOnly || HasFrameHook(c)))
            {
                result.Add(c);
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            CollectLive(node.Children[i], result, requireStarted, frameHooksOnly);
        }
    }

    private void EndFrame()
    {
        for (int i = 0; i < removals.Count; i++)
        {
            Destroy(removals[i]);
        }

        removals.Clear();
        for (int i = timedCopies.Count - 1; i >= 0; i--)
        {
            var copy = timedCopies[i];
            if (copy.IsRemoved)
            {
                timedCopies.RemoveAt(i);
            }
            else if (Time.Ticks >= copy.RemoveAtTick)
            {
                Destroy(copy);
                timedCopies.RemoveAt(i);
            }
        }

        ApplyPendingSceneChange();
    }
}
