using TorqueDash.Engine;

namespace TorqueDash.Game;

/// <summary>Minimal holder of the player's drive flags, made by the race work; the driving work fills in the behaviour.</summary>
[SharedState]
public sealed class PlayerController : Component
{
    public static bool canDrive;
    public static bool drive;
    public static bool brake;
}
