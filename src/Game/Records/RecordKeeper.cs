using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Ghosts;

namespace TorqueDash.Game.Records;

/// <summary>
/// Keeps the course's best time and medal: reads them when the race starts, and after a win stores a time that
/// beats the best, the medal the time earned, and the run as the course's ghost.
/// </summary>
public sealed class RecordKeeper : Component
{
    /// <summary>The save file's table of ghosts, keyed by course.</summary>
    public const string GhostTable = "ghosts";

    public RaceClock clock = null!;
    public GhostRecorder recorder = null!;

    /// <summary>The watch on the finish line, for the time of a loss whose line is crossed before the reload.</summary>
    public Replays.RunRecorder? inputs;

    private RecordBook? book;
    private bool handled;

    /// <summary>Whether the course is known and its record has been read.</summary>
    public bool Ready { get; private set; }

    /// <summary>The record before this race's finish, if the course had one.</summary>
    public RecordBook.Record? Previous { get; private set; }

    /// <summary>The record as it stands now (after a win, with it).</summary>
    public RecordBook.Record? Current { get; private set; }

    /// <summary>The course's medal times, if it has them.</summary>
    public MedalTimes.Times? Times { get; private set; }

    /// <summary>The medal this race's finish earned.</summary>
    public Medal Earned { get; private set; }

    /// <summary>This race's finish beat the best time (or set the first).</summary>
    public bool NewBest { get; private set; }

    /// <summary>The records of the save file.</summary>
    public RecordBook? Book => book;

    protected override void Start()
    {
        Ready = false;
        handled = false;
        Previous = Current = null;
        Times = null;
        Earned = Medal.None;
        NewBest = false;
    }

    protected override void Update()
    {
        var course = clock.Course;
        if (course is null)
        {
            return;
        }

        if (!Ready)
        {
            Ready = true;
            book = new RecordBook(Runtime.Services.SaveStore, MedalTimes.Of(Runtime.Content, Runtime.Services.DebugLog), Runtime.Services.DebugLog);
            Previous = Current = book.TryGet(course.Key, out var r) ? r : null;
            Times = MedalTimes.Of(Runtime.Content, Runtime.Services.DebugLog).TryGet(course.Key, out var t) ? t : null;
        }

        if (!handled && clock.Outcome == RaceOutcome.Lost && inputs?.Watch is { CrossedTick: >= 0 } watch && clock.GoTick >= 0)
        {
            // beaten, but over the line before the reload: the time still counts for the course
            handled = true;
            Settle(course, watch.CrossedTick - clock.GoTick);
            return;
        }

        if (handled || clock.Outcome != RaceOutcome.Won)
        {
            return;
        }

        handled = true;
        long ticks = clock.FinishTicks;
        Settle(course, ticks);

        // a time trial keeps its own run; a ghost that cannot be shown (damaged, another build's) gives way to any win
        if (Trial.TrialSession.Of(Runtime) is null && (NewBest || !StoredGhost.Raceable(Runtime, course.Key)) && Ghost(course) is { } ghost)
        {
            Runtime.Services.SaveStore.Table(GhostTable).SetBlob(course.Key, ghost);
        }
    }

    // the run's inputs, a few hundred bytes; its poses (36 KB a minute) only when no seed draws what this race drew
    private byte[]? Ghost(RaceCourse course)
    {
        int vehicle = Menus.SwitchVehicle.carNum;
        if (Trial.RacedCourse.Of(course.Key) is { } raced
            && inputs?.ToCareerRun(raced, vehicle, State.Vehicles.UpgradeLevel(vehicle)) is { FinishStep: >= 0 } run)
        {
            return run.ToBytes();
        }

        return recorder.Track is { Count: > 0 and <= GhostTrack.MaxSamples } track ? track.ToBytes() : null;
    }

    private void Settle(RaceCourse course, long ticks)
    {
        Earned = MedalTimes.Of(Runtime.Content, Runtime.Services.DebugLog).MedalFor(course.Key, ticks);
        NewBest = book!.Submit(course.Key, ticks, Earned);
        if (NewBest)
        {
            book.SetDate(course.Key, DateOnly.FromDateTime(DateTime.Now));
        }

        Current = book.TryGet(course.Key, out var now) ? now : new RecordBook.Record(ticks, Earned);
    }
}
