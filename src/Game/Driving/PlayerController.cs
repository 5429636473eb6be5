using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Driving;

/// <summary>Turns presses and releases of "drive" into the player's drive and brake flags.</summary>
[SharedState]
public sealed class PlayerController : Component
{
    /// <summary>The "drive" button is live (raised by the race start).</summary>
    public static bool canDrive;

    /// <summary>Motor torque goes to the player's driven wheels.</summary>
    public static bool drive;

    /// <summary>Full brake on every wheel of the player's vehicle.</summary>
    public static bool brake;

    protected override void Awake()
    {
        drive = false;
    }

    protected override void Start()
    {
        canDrive = false;
        drive = false;
        brake = true;
    }

    protected override void Update()
    {
        if (!canDrive)
        {
            return;
        }

        if (Input.ButtonPressed("drive"))
        {
            drive = true;
            brake = false;
        }

        // after the press, so a press and a release in one frame leave the vehicle braking
        if (Input.ButtonReleased("drive"))
        {
            drive = false;
            brake = true;
        }
    }
}
