using TorqueDash.Game.Menus;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Trial;

/// <summary>
/// Puts the race counter, vehicle and upgrade a trial course needs in place for the race scene's start, and puts
/// the player's own back once the scene has started: the career's selector and spawner pick the course and the
/// vehicle as they always do, and the player's progress is never changed by a trial.
/// </summary>
internal sealed class ProgressSwap
{
    private int counter;
    private int carNum;
    private int upgrade;
    private int vehicle = -1;
    private string scene = "";

    public bool Swapped { get; private set; }

    public void Apply(TrialCourse course, int vehicleNumber, int upgradeLevel)
    {
        if (Swapped)
        {
            Restore();
        }

        scene = course.Scene;
        vehicle = Math.Clamp(vehicleNumber, 0, 4);
        counter = RaceModes.Counter(scene) ?? 1;
        carNum = SwitchVehicle.carNum;
        upgrade = Vehicles.UpgradeLevel(vehicle);
        RaceModes.SetCounter(scene, course.Race);
        SwitchVehicle.carNum = vehicle;
        Vehicles.SetUpgradeLevel(vehicle, Math.Clamp(upgradeLevel, 0, 3));
        Swapped = true;
    }

    public void Restore()
    {
        if (!Swapped)
        {
            return;
        }

        RaceModes.SetCounter(scene, counter);
        SwitchVehicle.carNum = carNum;
        Vehicles.SetUpgradeLevel(vehicle, upgrade);
        Swapped = false;
    }
}
