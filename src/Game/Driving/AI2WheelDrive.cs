using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;
namespace TorqueDash.Game.Driving;

/// <summary>The second opponent's wheel drive under <c>AI2.AIdrive</c> and <c>AI2.AIbrake</c>; its start lowers the go signals first.</summary>
public sealed class AI2WheelDrive : WheelDriveBase
{
    protected override bool DriveFlag => AI2.AIdrive;

    protected override bool BrakeFlag => AI2.AIbrake;

    // the player's steering axis would steer the opponent too, into a kerb at the player's wish
    protected override bool SteeredByPlayer => false;

    protected override void Start()
    {
        AI2.AIdrive = false;
        StartRace.letsgo = false;
        base.Start();
    }
}
