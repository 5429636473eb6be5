using TorqueDash.Engine.Input;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Replays;

/// <summary>
/// Records what the player did in this race, as the game heard it: "start" and "drive" presses and releases and
/// the steering, on the physics step each first acts on, from the scene's first frame. Its buffer is made before
/// the race, so recording makes no garbage; a run longer than the buffer stops being recorded (and is not kept).
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>Inputs one race can record: a press and a release a second for over half an hour.</summary>
    public const int Capacity = 4096;

    private readonly RunEvent[] events = new RunEvent[Capacity];
    private int count;
    private int steer;
    private long baseStep;
    private DrawLog? draws;
    private RunOpponents opponents;

    /// <summary>The watch on the finish line; null in a scene without one.</summary>
    public FinishWatch? Watch { get; private set; }

    /// <summary>Whether more inputs came than the buffer holds.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Inputs recorded so far.</summary>
    public int Count => count;

    /// <summary>The physics step count of the scene's start.</summary>
    public long BaseStep => baseStep;

    /// <summary>Steps since the scene's start.</summary>
    public int Step => (int)(Runtime.Physics.StepCount - baseStep);

    // before any start hook: the spawners draw the layout, the jump and the opponents in theirs
    protected override void Awake() => draws = DrawLog.Begin(Runtime);

    protected override void Start()
    {
        // read when the race starts, as the opponents read it
        opponents = RunOpponentsSetting.Read(Runtime.Services.SaveStore);
        count = 0;
        steer = 0;
        Overflowed = false;
        baseStep = Runtime.Physics.StepCount;
        var finishes = Runtime.All<Finish>();
        for (int i = 0; i < finishes.Count && Watch is null; i++)
        {
            if (finishes[i].Node.ActiveInHierarchy)
            {
                Watch = FinishWatch.Place(finishes[i].Node, baseStep);
            }
        }
    }

    protected override void Update()
    {
        int step = Step;
        if (Input.ButtonPressed("start"))
        {
            Add(new RunEvent(step, RunInput.Start));
        }

        if (Input.ButtonPressed("drive"))
        {
            Add(new RunEvent(step, RunInput.DriveDown));
        }

        if (Input.ButtonReleased("drive"))
        {
            Add(new RunEvent(step, RunInput.DriveUp));
        }

        int now = InputState.AxisStep(Input.GetAxis("Horizontal"));
        if (now != steer)
        {
            steer = now;
            Add(new RunEvent(step, RunInput.Steer, (sbyte)now));
        }
    }

    /// <summary>The run so far, as a course's run raced with the given vehicle; null when the buffer overflowed.</summary>
    public InputRun? ToRun(TrialCourse course, int vehicle, int upgrade) =>
        Overflowed ? null : new InputRun(course, vehicle, upgrade, BuildIdentity.Of(Runtime.Content), events.AsSpan(0, count).ToArray(), Watch?.CrossedStep ?? -1);

    /// <summary>
    /// The run so far as a career race's: with the opponents at the strength they raced with, on the first seed that
    /// draws what this scene drew. Null when it cannot be raced again (the buffer overflowed, no seed draws the same).
    /// </summary>
    public InputRun? ToCareerRun(TrialCourse course, int vehicle, int upgrade)
    {
        if (Overflowed || draws?.Seed() is not int seed)
        {
            return null;
        }

        return new InputRun(course with { Seed = seed }, vehicle, upgrade, BuildIdentity.Of(Runtime.Content), events.AsSpan(0, count).ToArray(),
            Watch?.CrossedStep ?? -1, opponents: opponents);
    }

    private void Add(RunEvent e)
    {
        if (count == Capacity)
        {
            Overflowed = true;
            return;
        }

        events[count++] = e;
    }
}
