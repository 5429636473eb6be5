/*
 * Reads SwitchVehicle.carNum once in Start and activates the one vehicle and camera pair it picks.
 * The numbers do not follow the field order: 1 is the monster jeep and 2 the box truck. The
 * upgrade torque takes effect whichever component starts first, because WheelDriveBase reads
 * maxTorque anew each frame.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Driving;

/// <summary>At race start: shows the chosen vehicle and its camera, hides the other four pairs, adds the upgrade torque.</summary>
public sealed class StartCar : Component
{
    [Carries(typeof(WheelDrive))]
    public SceneNode jeep1 = null!;
    public SceneNode jeepCam = null!;
    [Carries(typeof(WheelDrive))]
    public SceneNode boxTruck1 = null!;
    public SceneNode boxCam = null!;
    [Carries(typeof(WheelDrive))]
    public SceneNode monsterJeep = null!;
    public SceneNode monsterJeepCam = null!;
    [Carries(typeof(WheelDrive))]
    public SceneNode monsterBoxTruck = null!;
    public SceneNode monsterBoxTruckCam = null!;
    [Carries(typeof(WheelDrive))]
    public SceneNode fiesta = null!;
    public SceneNode fiestaCam = null!;

    /// <summary>Torque added for an upgrade level: 0 or less nothing, then 50, 100, and 150 from level 3 on.</summary>
    public static float TorqueBonus(int level) => level <= 0 ? 0f : level == 1 ? 50f : level == 2 ? 100f : 150f;

    protected override void Start()
    {
        int carNum = SwitchVehicle.carNum;
        // Outside 0 to 4 the nodes keep their active state and no torque is added; without this
        // return the switch below would treat such a number as the fiesta.
        if (carNum < 0 || carNum > 4)
        {
            return;
        }

        jeep1.SetActive(carNum == 0);
        boxTruck1.SetActive(carNum == 2);
        monsterJeep.SetActive(carNum == 1);
        monsterBoxTruck.SetActive(carNum == 3);
        fiesta.SetActive(carNum == 4);
        boxCam.SetActive(carNum == 2);
        jeepCam.SetActive(carNum == 0);
        monsterJeepCam.SetActive(carNum == 1);
        monsterBoxTruckCam.SetActive(carNum == 3);
        fiestaCam.SetActive(carNum == 4);

        var vehicle = carNum switch
        {
            0 => jeep1,
            1 => monsterJeep,
            2 => boxTruck1,
            3 => monsterBoxTruck,
            _ => fiesta,
        };
        // Adds to the vehicle's own tuning: 300 at upgrade level 2 becomes 400.
        vehicle.GetComponent<WheelDrive>()!.maxTorque += TorqueBonus(Vehicles.UpgradeLevel(carNum));
    }
}
