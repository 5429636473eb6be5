using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tips;

/// <summary>
/// Shows "Stuck? Press R" on the restart button once the player's vehicle has made no forward progress (along the
/// course's +z) for <see cref="stuckSeconds"/>, or has lain on its side or roof for <see cref="overturnedSeconds"/>,
/// so a race the player can no longer finish always offers the way out. Hidden again when the vehicle gets going.
/// </summary>
public sealed class StuckHint : Component
{
    /// <summary>The hint, a child of the restart button.</summary>
    public SceneNode hint = null!;

    /// <summary>The loss message: once it shows, the race is decided and the hint has nothing to offer.</summary>
    public SceneNode loseText = null!;

    /// <summary>Seconds without forward progress before the hint shows.</summary>
    public float stuckSeconds = 6f;

    /// <summary>Seconds on the side or roof (up axis more than 60 degrees from vertical) before the hint shows.</summary>
    public float overturnedSeconds = 2f;

    /// <summary>Metres the vehicle must gain on its best distance to count as progress.</summary>
    public float progressMetres = 1f;

    private SceneNode? vehicle;
    private bool racing;
    private float best;
    private long stuckTicks;
    private long overturnedTicks;

    protected override void Start()
    {
        racing = false;
        hint.SetActive(false);
    }

    protected override void Update()
    {
        if (!PlayerController.canDrive || Finish.win || loseText.ActiveSelf)
        {
            Show(false);
            racing = false;
            return;
        }

        if (vehicle is null || !vehicle.IsActiveAndStaying)
        {
            vehicle = Runtime.FindActiveWithTag("Player");
            if (vehicle is null)
            {
                Show(false);
                return;
            }

            racing = false;
        }

        float z = vehicle.Position.Z;
        if (!racing || z > best + progressMetres)
        {
            racing = true;
            best = z;
            stuckTicks = 0;
        }
        else
        {
            stuckTicks += Runtime.Time.DeltaTicks;
        }

        overturnedTicks = vehicle.Up.Y < 0.5f ? overturnedTicks + Runtime.Time.DeltaTicks : 0;
        Show(stuckTicks >= GameTime.ToTicks(stuckSeconds) || overturnedTicks >= GameTime.ToTicks(overturnedSeconds));
    }

    private void Show(bool shown)
    {
        if (hint.ActiveSelf != shown)
        {
            hint.SetActive(shown);
        }
    }
}
