using System.Runtime.CompilerServices;
using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Trial;

/// <summary>
/// A time trial in progress on one runtime: the course, the vehicle and its upgrade, the ghost raced against and,
/// when a run is being watched or checked, the run whose inputs drive the race. Every load of the course's scene
/// restarts it from the same seed; loading any other scene ends it.
/// </summary>
public sealed class TrialSession
{
    private static readonly ConditionalWeakTable<GameRuntime, TrialSession> sessions = new();

    private readonly GameRuntime runtime;
    private readonly ProgressSwap swap = new();
    private readonly Action<string> onSceneLoaded;
    private readonly Action onFrameStarting;
    private readonly Action onHooksStarting;
    private readonly Action onHooksEnded;
    private int framesSinceLoad;
    private bool heldAside;

    private TrialSession(GameRuntime runtime, TrialCourse course, int vehicle, int upgrade)
    {
        this.runtime = runtime;
        Course = course;
        Vehicle = vehicle;
        Upgrade = upgrade;
        onSceneLoaded = SceneLoaded;
        onFrameStarting = FrameStarting;
        onHooksStarting = HooksStarting;
        onHooksEnded = HooksEnded;
        runtime.SceneLoaded += onSceneLoaded;
        runtime.FrameStarting += onFrameStarting;
        runtime.ApplicationHooksStarting += onHooksStarting;
        runtime.ApplicationHooksEnded += onHooksEnded;
    }

    public TrialCourse Course { get; }

    public int Vehicle { get; }

    public int Upgrade { get; }

    /// <summary>The run raced as the ghost; null for none.</summary>
    public InputRun? Ghost { get; set; }

    /// <summary>The run whose inputs drive this race (watching a replay, checking a code); null when the player drives.</summary>
    public RunPlayer? Replay { get; private set; }

    /// <summary>Whether the race is a time trial's, alone; false while a career run is raced again with its opponents.</summary>
    public bool Alone => Replay is null || Replay.Run.Opponents == RunOpponents.None;

    /// <summary>How the replay is watched (speed, pause, camera, jumps); the same across the reloads of one session.</summary>
    public ReplayControls Viewer { get; } = new();

    /// <summary>The last run finished in this session, for "Again", the viewer and "Copy code".</summary>
    public InputRun? LastRun { get; set; }

    /// <summary>Whether this session is still the runtime's.</summary>
    public bool Active => Of(runtime) == this;

    /// <summary>The session of a runtime; null when no trial runs.</summary>
    public static TrialSession? Of(GameRuntime runtime) => sessions.TryGetValue(runtime, out var s) ? s : null;

    /// <summary>
    /// Starts a trial (ending any other); the next load of the course's scene races it (<see cref="Watch"/> or
    /// <see cref="Again"/> asks for one). The player's progress is left as it is.
    /// </summary>
    public static TrialSession Begin(GameRuntime runtime, TrialCourse course, int vehicle, int upgrade, InputRun? ghost = null, InputRun? replay = null)
    {
        Of(runtime)?.End();
        var session = new TrialSession(runtime, course, vehicle, upgrade) { Ghost = ghost };
        session.Replay = replay is null ? null : new RunPlayer(runtime, replay);
        sessions.AddOrUpdate(runtime, session);
        return session;
    }

    /// <summary>A trial of the player's own: the chosen vehicle with the upgrade bought for it.</summary>
    public static TrialSession ForPlayer(GameRuntime runtime, TrialCourse course, InputRun? ghost = null)
    {
        int vehicle = Menus.SwitchVehicle.carNum;
        return Begin(runtime, course, vehicle, Vehicles.UpgradeLevel(vehicle), ghost);
    }

    /// <summary>A trial that replays a run: its course, vehicle and upgrade, driven by its inputs.</summary>
    public static TrialSession Replaying(GameRuntime runtime, InputRun run) => Begin(runtime, run.Course, run.Vehicle, run.Upgrade, replay: run);

    /// <summary>Races the course again (at the end of this frame): with <paramref name="run"/>'s inputs when given (a replay), else the player's.</summary>
    public void Watch(InputRun? run)
    {
        Replay = run is null ? null : new RunPlayer(runtime, run);
        runtime.LoadScene(Course.Scene);
    }

    /// <summary>
    /// Carries out a jump the viewer asked for (<see cref="ReplayControls.SeekStep"/>): back means the race again from
    /// its start, and then frames are run, unseen, up to the step. Call between frames. Returns the frames run.
    /// </summary>
    public int SeekNow()
    {
        int target = Viewer.SeekStep;
        Viewer.SeekStep = -1;
        if (target < 0 || Replay is null)
        {
            return 0;
        }

        if (target < Replay.Step)
        {
            runtime.LoadSceneNow(Course.Scene);
        }

        int frames = 0;
        while (Replay.Step + 2 <= target && frames < 60 * 60 * 10)
        {
            runtime.RunFrame(10);
            frames++;
        }

        return frames;
    }

    /// <summary>Races the course again with the player driving.</summary>
    public void Again() => Watch(null);

    /// <summary>Ends the trial; the player's progress is as it was.</summary>
    public void End()
    {
        swap.Restore();
        runtime.SceneLoaded -= onSceneLoaded;
        runtime.FrameStarting -= onFrameStarting;
        runtime.ApplicationHooksStarting -= onHooksStarting;
        runtime.ApplicationHooksEnded -= onHooksEnded;
        if (Of(runtime) == this)
        {
            sessions.Remove(runtime);
        }
    }

    private void SceneLoaded(string scene)
    {
        if (scene != Course.Scene)
        {
            End();
            return;
        }

        swap.Apply(Course, Vehicle, Upgrade);
        runtime.Reseed(Course.Seed);
        framesSinceLoad = 0;
        Replay?.SceneLoaded();
    }

    // a pause or quit while the trial's counter and vehicle stand in saves the player's own, then the trial's return
    private void HooksStarting()
    {
        heldAside = swap.Swapped;
        swap.Restore();
    }

    private void HooksEnded()
    {
        if (heldAside)
        {
            heldAside = false;
            swap.Apply(Course, Vehicle, Upgrade);
        }
    }

    private void FrameStarting()
    {
        // the first frame's start hooks have picked the course and spawned the vehicle: the player's own progress returns
        if (++framesSinceLoad == 2)
        {
            swap.Restore();
        }

        Replay?.FrameStarting();
    }
}
