using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Teaches the one button, once each: "Hold DRIVE" on the first race, a "LIFT!" sign before the first trunk and the
/// first pit a player meets, and after the first crash or loss a trunk or a pit caused, "Let go before a jump to
/// land on your wheels". What was shown is kept in the records, so a tip never comes back.
/// </summary>
public sealed class Tips : Component
{
    public const string DriveTip = "drive";
    public const string TrunkTip = "lift-trunk";
    public const string PitTip = "lift-pit";
    public const string JumpTip = "jump";

    public RaceClock clock = null!;
    public RecordKeeper records = null!;
    public SceneNode driveHint = null!;
    public TextLabel lift = null!;
    public SceneNode jumpTip = null!;

    /// <summary>How far before a gated ramp the sign shows, metres.</summary>
    public float liftAhead = 35f;

    /// <summary>Seconds of "drive" held after "Go!" that show the hint was understood.</summary>
    public float driveLearnt = 1f;

    private bool started;
    private bool driveOpen;
    private bool trunkOpen;
    private bool pitOpen;
    private bool jumpOpen;
    private long driveHeldSince = -1;
    private float liftSize;

    protected override void Start()
    {
        started = false;
        driveHint.SetActive(false);
        lift.Node.SetActive(false);
        jumpTip.SetActive(false);
        liftSize = lift.fontSize;
    }

    protected override void Update()
    {
        if (!records.Ready)
        {
            return;
        }

        var book = records.Book!;
        if (!started)
        {
            started = true;
            driveOpen = !book.HasSeen(DriveTip);
            trunkOpen = !book.HasSeen(TrunkTip);
            pitOpen = !book.HasSeen(PitTip);
            jumpOpen = !book.HasSeen(JumpTip);
        }

        if (driveOpen)
        {
            TeachDrive(book);
        }

        if (trunkOpen || pitOpen)
        {
            SignLift(book);
        }

        if (jumpOpen && CausedByJump())
        {
            jumpOpen = false;
            jumpTip.SetActive(true);
            book.MarkSeen(JumpTip);
        }
    }

    private void TeachDrive(RecordBook book)
    {
        bool racing = PlayerController.canDrive && clock.Outcome == RaceOutcome.Open;
        if (driveHint.ActiveSelf != racing)
        {
            driveHint.SetActive(racing);
        }

        if (clock.GoTick < 0 || !racing)
        {
            driveHeldSince = -1;
            return;
        }

        if (!PlayerController.drive)
        {
            driveHeldSince = -1;
        }
        else if (driveHeldSince < 0)
        {
            driveHeldSince = Time.Ticks;
        }
        else if (Time.Ticks - driveHeldSince >= GameTime.ToTicks(driveLearnt))
        {
            driveOpen = false;
            driveHint.SetActive(false);
            book.MarkSeen(DriveTip);
        }
    }

    private void SignLift(RecordBook book)
    {
        var course = clock.Course!;
        var player = clock.Player;
        bool show = false;
        if (player is not null && player.ActiveInHierarchy && clock.Outcome == RaceOutcome.Open)
        {
            float along = course.Along(player.Position);
            var hazards = course.Hazards;
            for (int i = 0; i < hazards.Count; i++)
            {
                var h = hazards[i];
                bool open = h.Kind == RaceCourse.HazardKind.Trunk ? trunkOpen : pitOpen;
                if (!open || along < h.RampStart - liftAhead || along > h.Lip)
                {
                    continue;
                }

                show = true;
                if (along >= h.Lip - 1f)
                {
                    // met it: the sign has done its work for this kind of gate
                    if (h.Kind == RaceCourse.HazardKind.Trunk)
                    {
                        trunkOpen = false;
                        book.MarkSeen(TrunkTip);
                    }
                    else
                    {
                        pitOpen = false;
                        book.MarkSeen(PitTip);
                    }

                    show = false;
                }

                break;
            }
        }

        if (lift.Node.ActiveSelf != show)
        {
            lift.Node.SetActive(show);
        }

        if (show)
        {
            // a slow throb, so the sign is seen without reading it
            float beat = (Time.Ticks % 300) / 300f;
            lift.fontSize = liftSize * (1f + 0.12f * MathF.Sin(beat * MathF.Tau));
        }
    }

    // a crash on a gated jump, or a loss with the player stopped, upside down or down in a pit there
    private bool CausedByJump()
    {
        var course = clock.Course!;
        var outcome = clock.Outcome;
        if (outcome is not (RaceOutcome.Crashed or RaceOutcome.Lost) || course.HazardAt(clock.PlayerAlongAtEnd) is null)
        {
            return false;
        }

        if (outcome == RaceOutcome.Crashed)
        {
            return true;
        }

        var player = clock.Player!;
        float roadTop = course.Course.Node.Position.Y + course.Course.embankment;
        return player.Up.Y < 0.5f || player.Position.Y < roadTop - 1f || clock.PlayerSpeed < 1f;
    }
}
