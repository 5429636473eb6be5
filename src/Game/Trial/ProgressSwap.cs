using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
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
        counter = Counter(scene);
        carNum = SwitchVehicle.carNum;
        upgrade = Upgrade(vehicle);
        SetCounter(scene, course.Race);
        SwitchVehicle.carNum = vehicle;
        SetUpgrade(vehicle, Math.Clamp(upgradeLevel, 0, 3));
        Swapped = true;
    }

    public void Restore()
    {
        if (!Swapped)
        {
            return;
        }

        SetCounter(scene, counter);
        SwitchVehicle.carNum = carNum;
        SetUpgrade(vehicle, upgrade);
        Swapped = false;
    }

    /// <summary>The race counter of a race scene's mode; 1 for a scene without one.</summary>
    public static int Counter(string scene) => scene switch
    {
        "Forest" => Finish.count,
        "Desert" => Finish.desertCount,
        "PartyModeForest" => Finish.brawlCount,
        "CityFinal" => Finish.cityCount,
        _ => 1,
    };

    /// <summary>The torque upgrade level of a vehicle number.</summary>
    public static int Upgrade(int vehicle) => vehicle switch
    {
        0 => GameController.upJeep,
        1 => GameController.upMonsterJeep,
        2 => GameController.upBoxTruck,
        3 => GameController.upMonsterBoxTruck,
        _ => GameController.upFiesta,
    };

    private static void SetCounter(string scene, int value)
    {
        switch (scene)
        {
            case "Forest":
                Finish.count = value;
                break;
            case "Desert":
                Finish.desertCount = value;
                break;
            case "PartyModeForest":
                Finish.brawlCount = value;
                break;
            case "CityFinal":
                Finish.cityCount = value;
                break;
        }
    }

    private static void SetUpgrade(int vehicle, int level)
    {
        switch (vehicle)
        {
            case 0:
                GameController.upJeep = level;
                break;
            case 1:
                GameController.upMonsterJeep = level;
                break;
            case 2:
                GameController.upBoxTruck = level;
                break;
            case 3:
                GameController.upMonsterBoxTruck = level;
                break;
            default:
                GameController.upFiesta = level;
                break;
        }
    }
}
