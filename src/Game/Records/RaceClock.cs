using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Records;

/// <summary>
/// Times the race from "Go!" and sees how it ends, for the HUD, the results, the records and the ghost. It only
/// reads: the countdown's flag, the finish's win flag, the loss and false-start messages and the vehicles.
/// </summary>
public sealed class RaceClock : Component
{
    /// <summary>The loss message the finish shows; its showing is how a loss is seen.</summary>
    public SceneNode loseText = null!;

    /// <summary>The false-start message.</summary>
    public SceneNode falseText = null!;

    private readonly List<SceneNode> found = new();
    private long previousTicks;
    private long decidedTicks;
    private bool resolved;
    private RigidBody? playerBody;

    /// <summary>Game tick of "Go!"; -1 before it.</summary>
    public long GoTick { get; private set; } = -1;

    public RaceOutcome Outcome { get; private set; }

    /// <summary>The course raced; null in a scene without one.</summary>
    public RaceCourse? Course { get; private set; }

    /// <summary>The player's vehicle (the active node tagged "Player" at the start); null when there is none.</summary>
    public SceneNode? Player { get; private set; }

    /// <summary>The opponent racing for the finish (tagged "AI"), once it is known; null in a race without one.</summary>
    public SceneNode? Opponent { get; private set; }

    /// <summary>Ticks from "Go!" to now, stopped when the race is decided; 0 before "Go!".</summary>
    public long ElapsedTicks => GoTick < 0 ? 0 : (Outcome == RaceOutcome.Open ? Time.Ticks : decidedTicks) - GoTick;

    /// <summary>The player's time on a win, in ticks from "Go!"; 0 otherwise.</summary>
    public long FinishTicks => Outcome == RaceOutcome.Won ? decidedTicks - GoTick : 0;

    /// <summary>
    /// How far the winner was ahead, in ticks: measured when the other vehicle reaches the finish line before the
    /// reload, estimated from its distance and speed until then; -1 when it is not moving or there is no other.
    /// </summary>
    public long MarginTicks { get; private set; } = -1;

    /// <summary>Whether <see cref="MarginTicks"/> is measured rather than estimated.</summary>
    public bool MarginMeasured { get; private set; }

    /// <summary>Metres along the course where the player was when the race ended for it.</summary>
    public float PlayerAlongAtEnd { get; private set; }

    /// <summary>The player's speed, metres per second; 0 without a vehicle.</summary>
    public float PlayerSpeed => playerBody is null || Player is null || !Player.ActiveInHierarchy ? 0f : playerBody.Velocity.Length();

    protected override void Start()
    {
        GoTick = -1;
        Outcome = RaceOutcome.Open;
        resolved = false;
        previousTicks = Time.Ticks;
    }

    protected override void Update()
    {
        if (!resolved)
        {
            Resolve();
        }

        if (GoTick < 0 && FalseStart.goodtogo)
        {
            // the countdown's "Go!" step runs after the frame hooks, so it happened in the last frame
            GoTick = previousTicks;
        }

        previousTicks = Time.Ticks;
        if (Outcome == RaceOutcome.Open)
        {
            Decide();
        }
        else
        {
            MeasureMargin();
        }
    }

    private void Resolve()
    {
        resolved = true;
        Course = RaceCourse.Find(Runtime);
        Player = Runtime.FindActiveWithTag("Player");
        playerBody = Player?.GetComponent<RigidBody>();
        Opponent = FindOpponent();
    }

    private SceneNode? FindOpponent()
    {
        Runtime.ListActiveWithTag("AI", found);
        return found.Count > 0 ? found[0] : null;
    }

    private void Decide()
    {
        if (Finish.win)
        {
            End(RaceOutcome.Won);
            MarginFrom(Opponent);
        }
        else if (loseText.ActiveSelf)
        {
            End(RaceOutcome.Lost);
            MarginFrom(Player);
        }
        else if (falseText.ActiveSelf)
        {
            End(RaceOutcome.FalseStart);
        }
        else if (Player is not null && !Player.ActiveSelf)
        {
            End(RaceOutcome.Crashed);
        }
    }

    private void End(RaceOutcome outcome)
    {
        Outcome = outcome;
        decidedTicks = Time.Ticks;
        PlayerAlongAtEnd = Player is not null && Course is not null ? Course.Along(Player.Position) : 0f;
    }

    // the trailing vehicle's distance to the line over its speed, until it gets there
    private void MarginFrom(SceneNode? trailing)
    {
        MarginTicks = -1;
        if (trailing is null || Course is null || !trailing.ActiveInHierarchy)
        {
            return;
        }

        float left = Course.Length - Course.Along(trailing.Position);
        float speed = trailing.GetComponent<RigidBody>()?.Velocity.Length() ?? 0f;
        if (left <= 0f)
        {
            MarginTicks = 0;
            MarginMeasured = true;
        }
        else if (speed > 0.5f)
        {
            MarginTicks = GameTime.ToTicks(left / speed);
        }
    }

    private void MeasureMargin()
    {
        if (MarginMeasured || Course is null || Outcome is not (RaceOutcome.Won or RaceOutcome.Lost))
        {
            return;
        }

        var trailing = Outcome == RaceOutcome.Won ? Opponent : Player;
        if (trailing is not null && trailing.ActiveInHierarchy && Course.Along(trailing.Position) >= Course.Length)
        {
            MarginTicks = Time.Ticks - decidedTicks;
            MarginMeasured = true;
        }
    }
}
