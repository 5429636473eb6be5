using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Couch;

/// <summary>Where a couch player is in the race.</summary>
public enum CouchPlayerState
{
    Racing,
    Restarting,
    Finished,
}

/// <summary>
/// One couch player's vehicle: turns their own button into drive and brake as the single player's controller does
/// ("drive" is live from the start press; hold to drive, or press to toggle), and keeps the furthest point reached
/// on its wheels, where a crash puts the vehicle back.
/// </summary>
public sealed class CouchPlayer : Component
{
    internal CouchSeat seat = null!;
    internal CouchRace race = null!;
    internal Vector3 grid;
    internal Quaternion gridRotation;

    /// <summary>Seconds on the side or roof before the player is put back.</summary>
    private const double OverturnedSeconds = 2;

    private RigidBody body = null!;
    private long overturnedTicks;
    private readonly List<WheelCollider> wheels = new();

    public int Number => seat.Number;

    public int Vehicle => seat.Vehicle;

    public CouchSeat Seat => seat;

    /// <summary>The player's place on the grid, on their own lane.</summary>
    public Vector3 Grid => grid;

    public bool Drive { get; private set; }

    public CouchPlayerState State { get; internal set; }

    /// <summary>Ticks from "Go!" to the finish line; -1 before it.</summary>
    public long FinishTicks { get; internal set; } = -1;

    /// <summary>The furthest point reached with a wheel on the ground, upright.</summary>
    public Vector3 Furthest { get; private set; }

    /// <summary>What the player's view says now: "", "False start!", "Crashed!" or a finish.</summary>
    public string Message { get; internal set; } = "";

    /// <summary>Metres per second; 0 while the vehicle is away.</summary>
    public float Speed => Node.ActiveInHierarchy ? body.Velocity.Length() : 0f;

    /// <summary>The chase camera rig that follows this player.</summary>
    public SceneNode View { get; internal set; } = null!;

    protected override void Start()
    {
        body = Node.GetComponent<RigidBody>()!;
        wheels.Clear();
        WheelDriveBase.CollectWheels(Node, wheels);
        Furthest = grid;
    }

    protected override void Update()
    {
        if (State == CouchPlayerState.Racing)
        {
            Steer();
            Track();
        }
    }

    private void Steer()
    {
        if (!PlayerController.canDrive)
        {
            return;
        }

        string button = seat.DriveButton;
        if (seat.ToggleDrive)
        {
            if (Input.ButtonPressed(button))
            {
                Drive = !Drive;
            }

            return;
        }

        if (Input.ButtonPressed(button))
        {
            Drive = true;
        }

        // after the press, so a press and a release in one frame leave the vehicle braking
        if (Input.ButtonReleased(button))
        {
            Drive = false;
        }
    }

    private void Track()
    {
        overturnedTicks = Node.Up.Y < 0.5f ? overturnedTicks + Time.DeltaTicks : 0;
        if (overturnedTicks >= Engine.Timing.GameTime.ToTicks(OverturnedSeconds))
        {
            overturnedTicks = 0;
            race.Overturned(player: this);
            return;
        }

        var at = Node.Position;
        if (at.Z <= Furthest.Z || Node.Up.Y < 0.7f)
        {
            return;
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].IsGrounded)
            {
                Furthest = at;
                return;
            }
        }
    }

    /// <summary>Brakes now; after a restart a held button drives again (toggle drive starts braking).</summary>
    internal void Hold(bool stop)
    {
        Drive = !stop && !seat.ToggleDrive && Input.ButtonHeld(seat.DriveButton) && PlayerController.canDrive;
    }

    /// <summary>Puts the vehicle at a point, upright along the course, at rest.</summary>
    internal void Place(Vector3 at)
    {
        Node.Position = at;
        Node.Rotation = gridRotation;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (at.Z > Furthest.Z)
        {
            Furthest = at;
        }
    }
}
