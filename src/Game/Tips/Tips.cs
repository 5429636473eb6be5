using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Records;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Teaches the one button: "Hold DRIVE" on the first race and, after the first crash or loss a trunk or a pit caused,
/// "Let go before a jump to land on your wheels", once each (what was shown is kept in the records, so a tip never
/// comes back); and before every gated jump a "LIFT!" sign exactly where and while the measured careful driver lets
/// go (<see cref="LiftTargets"/>): only while the player is over that jump's speed, never where lifting loses.
/// </summary>
public sealed class Tips : Component
{
    public const string DriveTip = "drive";
    public const string JumpTip = "jump";

    public RaceClock clock = null!;
    public RecordKeeper records = null!;
    public SceneNode driveHint = null!;
    public TextLabel lift = null!;
    public SceneNode jumpTip = null!;

    /// <summary>Seconds of "drive" held after "Go!" that show the hint was understood.</summary>
    public float driveLearnt = 1f;

    private bool started;
    private bool driveOpen;
    private bool jumpOpen;
    private float[]? liftTargets;
    private bool liftResolved;
    private long driveHeldSince = -1;
    private float liftSize;

    protected override void Start()
    {
        started = false;
        liftResolved = false;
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
            jumpOpen = !book.HasSeen(JumpTip);
        }

        if (driveOpen)
        {
            TeachDrive(book);
        }

        if (!liftResolved && clock.Course is { } course && clock.Player is { } player)
        {
            liftResolved = true;
            liftTargets = LiftTargets.Of(Runtime.Content, Runtime.Services.DebugLog).For(VariantOf(course), player.Name);
        }

        if (liftTargets is not null)
        {
            SignLift(liftTargets);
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

    /// <summary>The course as the lift targets name it: scene and course, whatever layout was drawn ("Desert/race3").</summary>
    public string VariantOf(RaceCourse course) => Runtime.ActiveSceneName + "/" + course.Course.Node.Name;

    // the careful driver's rule: within the window before a gated lip, let go while faster than that jump's speed
    private void SignLift(float[] targets)
    {
        var course = clock.Course!;
        var player = clock.Player;
        bool show = false;
        if (player is not null && player.ActiveInHierarchy && clock.Outcome == RaceOutcome.Open && clock.GoTick >= 0)
        {
            float along = course.Along(player.Position);
            float speed = clock.PlayerSpeed;
            var hazards = course.Hazards;
            for (int i = 0; i < hazards.Count && i < targets.Length && !show; i++)
            {
                show = along > hazards[i].Lip - LiftTargets.Window && along < hazards[i].Lip - 1f && speed > targets[i];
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
