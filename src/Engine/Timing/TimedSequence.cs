using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Timing;

/// <summary>
/// A resumable routine owned by a component: a C# iterator that yields <see cref="Wait"/>s. The first
/// step runs at once, inside the hook that starts it; each later step runs in the sequence phase of the
/// first frame whose time has reached the step's due time. Due times add up from the previous due time,
/// not from the frame that happened to run it, so 0.12 s steps do not drift with the frame rate.
/// It ends after its last step, when its owner's node is deactivated, or with its scene.
/// </summary>
public sealed class TimedSequence
{
    private readonly IEnumerator<Wait> routine;
    private long dueTick;
    private long lastRunFrame = -1;
    private bool waitsOneFrame;
    private bool running;

    internal TimedSequence(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Component Owner { get; }

    /// <summary>True once the last step has run or the sequence was ended.</summary>
    public bool IsFinished { get; private set; }

    internal void RunFirstStep(GameRuntime runtime)
    {
        dueTick = runtime.Time.Ticks;
        Step(runtime);
    }

    /// <summary>Runs the next step if it is due in this frame. Returns false once the sequence is over.</summary>
    internal bool TryStep(GameRuntime runtime)
    {
        if (IsFinished)
        {
            return false;
        }

        if (lastRunFrame == runtime.Time.FrameCount)
        {
            return true;
        }

        if (waitsOneFrame)
        {
            dueTick = runtime.Time.Ticks;
        }
        else if (runtime.Time.Ticks < dueTick)
        {
            return true;
        }

        Step(runtime);
        return !IsFinished;
    }

    internal void End()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        if (!running)
        {
            routine.Dispose();
        }
    }

    private void Step(GameRuntime runtime)
    {
        lastRunFrame = runtime.Time.FrameCount;
        running = true;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        finally
        {
            running = false;
        }

        if (!more || IsFinished)
        {
            // ended by its last step, or by a step that deactivated its own node
            IsFinished = false;
            End();
            Owner.ForgetSequence(this);
            return;
        }

        var wait = routine.Current;
        waitsOneFrame = wait.IsNextFrame;
        dueTick += wait.Ticks;
    }
}
