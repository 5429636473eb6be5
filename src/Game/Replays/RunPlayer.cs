using TorqueDash.Engine.Input;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Replays;

/// <summary>
/// Plays a run's inputs into a runtime: at the start of each frame, the presses, releases and steering of the steps
/// that frame runs, as the recording heard them. Attach before the run's scene loads; it counts steps from that load.
/// </summary>
public sealed class RunPlayer
{
    private readonly GameRuntime runtime;
    private readonly IReadOnlyList<RunEvent> events;
    private int next;
    private int steer;
    private long baseStep = -1;

    public RunPlayer(GameRuntime runtime, InputRun run)
    {
        this.runtime = runtime;
        Run = run;
        events = run.Events;
    }

    public InputRun Run { get; }

    /// <summary>Whether every input has been given.</summary>
    public bool Done => next >= events.Count;

    /// <summary>Steps played since the scene's start; -1 before it loaded.</summary>
    public int Step => baseStep < 0 ? -1 : (int)(runtime.Physics.StepCount - baseStep);

    /// <summary>Starts counting from the scene that just loaded, from the run's first input.</summary>
    public void SceneLoaded()
    {
        baseStep = runtime.Physics.StepCount;
        next = 0;
        steer = 0;
    }

    /// <summary>Gives the inputs of the frame about to run (call at its start, before it takes its input).</summary>
    public void FrameStarting()
    {
        if (baseStep < 0)
        {
            return;
        }

        // an input recorded in a frame's hooks acts on the steps after them: the frame's own steps end at this bound
        int upTo = Step + 2;
        var input = runtime.Input;
        while (next < events.Count && events[next].Step <= upTo)
        {
            var e = events[next++];
            switch (e.Input)
            {
                case RunInput.Start:
                    input.Press("start");
                    input.Release("start");
                    break;
                case RunInput.DriveDown:
                    input.Press("drive");
                    break;
                case RunInput.DriveUp:
                    input.Release("drive");
                    break;
                case RunInput.Steer:
                    steer = e.Steer;
                    break;
            }
        }

        input.SetAxis("Horizontal", InputState.AxisValue(steer));
    }
}
