using TorqueDash.Engine.Input;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Timing;
namespace TorqueDash.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. The engine calls the hooks: <see cref="Awake"/> before
/// any start hook of the same start phase, <see cref="Start"/> once when the node is first active,
/// <see cref="Update"/> once per frame while active, trigger hooks within physics steps, and the
/// application's pause and quit hooks. Public fields (and fields marked <see cref="SerializeFieldAttribute"/>)
/// are set by the scene data.
/// </summary>
public abstract class Component
{
    private List<TimedSequence>? sequences;

    /// <summary>The node this component is attached to.</summary>
    public SceneNode Node { get; internal set; } = null!;

    /// <summary>The engine services of the runtime the node lives in.</summary>
    public GameRuntime Runtime => Node.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Path}' is not in a running scene");

    internal bool HasAwoken { get; set; }

    internal bool HasStarted { get; set; }

    internal bool IsQueued { get; set; }

    /// <summary>True while the node is active and the component has started.</summary>
    public bool IsLive => HasStarted && Node.ActiveInHierarchy && !Node.IsBeingRemoved;

    protected InputState Input => Runtime.Input;

    protected GameTime Time => Runtime.Time;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnTriggerEnter(SceneNode other)
    {
    }

    protected internal virtual void OnTriggerStay(SceneNode other)
    {
    }

    protected internal virtual void OnTriggerExit(SceneNode other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Engine components: the node became active in the hierarchy (after it was added or re-activated).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Engine components: the node stopped being active in the hierarchy, or is being removed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Starts a sequence owned by this component; its first step runs at once, inside this call.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> routine)
    {
        var sequence = new TimedSequence(this, routine);
        (sequences ??= new List<TimedSequence>()).Add(sequence);
        Runtime.Sequences.Add(sequence);
        sequence.RunFirstStep(Runtime);
        return sequence;
    }

    internal void NotifyEnabled()
    {
        if (HasAwoken)
        {
            OnEnable();
        }
    }

    internal void NotifyDisabled()
    {
        EndSequences();
        if (HasAwoken)
        {
            OnDisable();
        }
    }

    internal void EndSequences()
    {
        if (sequences is null)
        {
            return;
        }

        for (int i = 0; i < sequences.Count; i++)
        {
            sequences[i].End();
        }

        sequences.Clear();
    }

    internal void ForgetSequence(TimedSequence sequence) => sequences?.Remove(sequence);
}

/// <summary>Marks a non-public field as set by the scene data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
