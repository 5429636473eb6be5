using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Shows "Stuck? Press R" on the restart button once the player's vehicle is jammed: "drive" held for
/// <see cref="jamSeconds"/> with less than <see cref="jamMetres"/> gained along the course (+z) in that time, or on its
/// side or roof for <see cref="overturnedSeconds"/>. Never while the vehicle moves at <see cref="movingSpeed"/> or more.
/// A player who has not pressed "drive" since "Go!" is not stuck but waiting: after the same time standing, the drive
/// hint shows instead. Once shown, the stuck hint stays until the vehicle makes headway again.
/// </summary>
public sealed class StuckHint : Component
{
    /// <summary>The hint, a child of the restart button.</summary>
    public SceneNode hint = null!;

    /// <summary>The loss message: once it shows, the race is decided and the hint has nothing to offer.</summary>
    public SceneNode loseText = null!;

    /// <summary>"Hold DRIVE", shown to a player who stands after "Go!" without ever pressing; may be empty.</summary>
    [OptionalReference]
    public SceneNode? driveHint;

    /// <summary>Seconds of "drive" held (or of standing, before the first press) the headway is measured over.</summary>
    public float jamSeconds = 3f;

    /// <summary>Metres along the course under which that time counts as jammed.</summary>
    public float jamMetres = 0.5f;

    /// <summary>Seconds on the side or roof (up axis more than 60 degrees from vertical) before the hint shows.</summary>
    public float overturnedSeconds = 2f;

    /// <summary>Speed, metres per second, at which the vehicle is moving and no hint shows.</summary>
    public float movingSpeed = 2f;

    /// <summary>False: neither hint ever shows (a race that puts stuck vehicles back by itself).</summary>
    public bool offered = true;

    // the vehicle's z every tenth of a second over the last jamSeconds, oldest first from head
    private const long SampleTicks = GameTime.TicksPerSecond / 10;
    private float[] samples = [];
    private int head;
    private int count;
    private long nextSample;

    private SceneNode? vehicle;
    private RigidBody? body;
    private bool pressed;
    private long heldSince = -1;
    private long overturnedTicks;
    private bool jammed;
    private bool nudging;

    protected override void Start()
    {
        pressed = false;
        samples = new float[(int)(GameTime.ToTicks(jamSeconds) / SampleTicks) + 1];
        hint.SetActive(false);
    }

    protected override void Update()
    {
        if (!offered || !PlayerController.canDrive || Finish.win || loseText.ActiveSelf || !FindVehicle())
        {
            Reset();
            return;
        }

        if (!FalseStart.goodtogo)
        {
            // the countdown: nobody is stuck before "Go!"
            Reset();
            return;
        }

        long now = Time.Ticks;
        bool drive = PlayerController.drive;
        pressed |= drive;
        Sample(now);

        float speed = body?.Velocity.Length() ?? 0f;
        bool moving = speed >= movingSpeed;
        long window = GameTime.ToTicks(jamSeconds);
        bool stalled = count == samples.Length && samples[(head + count - 1) % samples.Length] - samples[head] < jamMetres;
        if (!stalled)
        {
            jammed = false;
        }

        heldSince = drive ? (heldSince < 0 ? now : heldSince) : -1;
        jammed |= stalled && heldSince >= 0 && now - heldSince >= window;

        overturnedTicks = vehicle!.Up.Y < 0.5f ? overturnedTicks + Time.DeltaTicks : 0;
        bool overturned = overturnedTicks >= GameTime.ToTicks(overturnedSeconds);
        Show(hint, (jammed || overturned) && !moving);

        // before the first press after "Go!": standing still is waiting, not being stuck
        bool nudge = !pressed && stalled && !overturned;
        if (driveHint is not null && nudge != nudging)
        {
            nudging = nudge;
            Show(driveHint, nudge);
        }
    }

    private bool FindVehicle()
    {
        if (vehicle is not null && vehicle.IsActiveAndStaying)
        {
            return true;
        }

        vehicle = Runtime.FindActiveWithTag("Player");
        body = vehicle?.GetComponent<RigidBody>();
        count = 0;
        return vehicle is not null;
    }

    private void Sample(long now)
    {
        if (count > 0 && now < nextSample)
        {
            return;
        }

        nextSample = now + SampleTicks;
        float z = vehicle!.Position.Z;
        if (count < samples.Length)
        {
            samples[(head + count) % samples.Length] = z;
            count++;
        }
        else
        {
            samples[head] = z;
            head = (head + 1) % samples.Length;
        }
    }

    private void Reset()
    {
        Show(hint, false);
        if (nudging && driveHint is not null)
        {
            Show(driveHint, false);
        }

        nudging = false;
        jammed = false;
        heldSince = -1;
        overturnedTicks = 0;
        count = 0;
    }

    private static void Show(SceneNode node, bool shown)
    {
        if (node.ActiveSelf != shown)
        {
            node.SetActive(shown);
        }
    }
}
