using System.Globalization;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Race;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>
/// A race scene raced as a time trial: no opponent, a finish that pays nothing, moves no counter and reloads
/// nothing, the course's best run as the ghost, and after the line the time with "Again", "Watch" and
/// "Copy code". Idle in a career race.
/// </summary>
public sealed class TimeTrial : Component
{
    /// <summary>Key prefix of a course's best time-trial run in the ghosts table.</summary>
    public const string RunPrefix = "run:";

    public RaceClock clock = null!;
    public RecordKeeper records = null!;
    public RunRecorder recorder = null!;
    public GhostCar ghost = null!;

    /// <summary>The panel after the line: the time and the buttons.</summary>
    public SceneNode panel = null!;
    public TextLabel titleText = null!;
    public TextLabel codeText = null!;

    /// <summary>What a career race shows and a trial hides: coins, the race number, the opponent's marker.</summary>
    public SceneNode hide1 = null!;
    public SceneNode hide2 = null!;
    public SceneNode hide3 = null!;
    public SceneNode hide4 = null!;
    public SceneNode hide5 = null!;
    public SceneNode hide6 = null!;
    public SceneNode hide7 = null!;
    public SceneNode hide8 = null!;
    public SceneNode hide9 = null!;

    /// <summary>What the panel after the line lies over on the right (the speed box, DRIVE): put away while it shows.</summary>
    public SceneNode[] underPanel = [];

    private readonly List<SceneNode> opponents = new();
    private TrialSession? session;
    private bool prepared;
    private int treeSeen = -1;
    private bool finished;
    private Action? onCrossed;

    /// <summary>The session this race belongs to; null in a career race.</summary>
    public TrialSession? Session => session;

    /// <summary>The run just finished; null before the line.</summary>
    public InputRun? Run { get; private set; }

    protected override void Start()
    {
        session = TrialSession.Of(Runtime);
        prepared = false;
        treeSeen = -1;
        finished = false;
        Run = null;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (session is null || !session.Active || !session.Alone)
        {
            // a career race's results offer the course again as a time trial
            if (Input.ButtonPressed("raceAgain") && clock.Course is { } raced && RacedCourse.Of(raced.Key) is { } course)
            {
                session = TrialSession.ForPlayer(Runtime, course);
                session.Again();
            }

            return;
        }

        if (!prepared)
        {
            Prepare();
        }

        // the career's finish shows its payout and margin when the line is crossed: a trial has neither
        if (Finish.win)
        {
            Hide();
        }

        // opponents are drawn at the start (and a node that comes back changes the tree); none races a trial
        if (treeSeen != Runtime.TreeVersion)
        {
            Runtime.ListActiveWithTag("AI", opponents);
            for (int i = 0; i < opponents.Count; i++)
            {
                opponents[i].SetActive(false);
            }

            treeSeen = Runtime.TreeVersion;
        }

        if (!finished && Finish.win && clock.Outcome == RaceOutcome.Won)
        {
            Finished();
        }

        if (finished && session.Replay is null)
        {
            Buttons();
        }
    }

    private void Prepare()
    {
        prepared = true;
        hide1.SetActive(false);
        hide2.SetActive(false);
        hide3.SetActive(false);
        hide4.SetActive(false);
        hide5.SetActive(false);
        hide6.SetActive(false);
        hide7.SetActive(false);
        Hide();
        var finishes = Runtime.All<Finish>();
        for (int i = 0; i < finishes.Count; i++)
        {
            // the career's finish pays, counts and reloads: a trial's line is the watch beside it
            if (finishes[i].Node.GetComponent<BoxCollider>() is { } box)
            {
                box.Enabled = false;
            }
        }

        onCrossed ??= () => Finish.win = true;
        if (recorder.Watch is { } watch)
        {
            watch.Crossed += onCrossed;
        }

        ShowGhost();
    }

    private void Hide()
    {
        hide3.SetActive(false);
        hide5.SetActive(false);
        hide8.SetActive(false);
        hide9.SetActive(false);
    }

    private void ShowGhost()
    {
        var run = session!.Replay is null ? session.Ghost ?? Stored(session.Course) : session.Ghost;
        if (clock.Course is null)
        {
            return;
        }

        if (run is null)
        {
            // no run of the trial's own yet: the career's ghost of the course, as in a career race
            if (session.Replay is null)
            {
                ghost.ShowStored(clock.Course.Key);
            }

            return;
        }

        if (!run.SameBuild(Runtime.Content))
        {
            Runtime.Services.DebugLog.Log($"ghost of {session.Course} not raced: it was recorded by another build");
            return;
        }

        if (GhostSimulation.Track(Runtime, run) is { } track)
        {
            ghost.Show(track, clock.Course.Key);
        }
    }

    private InputRun? Stored(TrialCourse course) => TrialTimes.StoredRun(Runtime, course, out _);

    private void Finished()
    {
        finished = true;
        PlayerController.drive = false;
        PlayerController.brake = true;
        Run = recorder.ToRun(session!.Course, session.Vehicle, session.Upgrade);
        if (session.Replay is { } replay)
        {
            // said once per replay, so a run that does not repeat on this computer shows in the log
            int recorded = replay.Run.FinishStep;
            int now = recorder.Watch?.CrossedStep ?? -1;
            Runtime.Services.DebugLog.Log(now == recorded
                ? $"replay of {session.Course} crossed the line on step {now}, as recorded"
                : $"replay of {session.Course} crossed the line on step {now}, recorded on {recorded}{(replay.Run.SameBuild(Runtime.Content) ? "" : " by another build")}");
            return;
        }

        if (Run is null)
        {
            return;
        }

        session.LastRun = Run;
        bool best = records.NewBest;
        var key = TrialTimes.Key(session.Course);
        if (records.Book is { } book && clock.Course is { } course && key != course.Key)
        {
            // a Desert trial's and the course of the day's own best, beside the drawn course's
            best = book.Submit(key, clock.FinishTicks, records.Earned);
            if (best)
            {
                book.SetDate(key, DateOnly.FromDateTime(DateTime.Now));
            }
        }

        if (best || Stored(session.Course) is null)
        {
            Runtime.Services.SaveStore.Table(RecordKeeper.GhostTable).SetBlob(RunPrefix + session.Course, Run.ToBytes());
        }

        titleText.Text = best ? "New best!" : "Time trial";
        codeText.Text = ShareCode.Encode(Run);
        panel.SetActive(true);
        for (int i = 0; i < underPanel.Length; i++)
        {
            underPanel[i].SetActive(false);
        }
    }

    private void Buttons()
    {
        if (Input.ButtonPressed("trialAgain"))
        {
            session!.Again();
        }
        else if (Input.ButtonPressed("trialWatch") && session!.LastRun is { } run)
        {
            session.Watch(run);
        }
        else if (Input.ButtonPressed("trialCopy") && Run is not null)
        {
            Runtime.Services.Device.ClipboardText = ShareCode.Encode(Run);
            titleText.Text = "Code copied";
        }
    }
}
