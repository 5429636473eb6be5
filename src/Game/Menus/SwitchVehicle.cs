using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The garage's vehicle choice: turns through the five vehicles and shows the chosen one's model and camera.</summary>
[SharedState]
public sealed class SwitchVehicle : Component
{
    /// <summary>The chosen vehicle: 0 jeep, 1 monster jeep, 2 box truck, 3 monster box truck, 4 fiesta.</summary>
    public static int carNum;

    public SceneNode jeep1 = null!;
    public SceneNode monsterJeep = null!;
    public SceneNode boxTruck1 = null!;
    public SceneNode monsterBoxTruck = null!;
    public SceneNode fiesta = null!;
    public SceneNode jeepCam = null!;
    public SceneNode monsterJeepCam = null!;
    public SceneNode boxCam = null!;
    public SceneNode monsterBoxTruckCam = null!;
    public SceneNode fiestaCam = null!;

    protected override void Start()
    {
        // a stored number outside the five (a damaged save) would leave no vehicle to show or race: take the jeep
        if (carNum < 0 || carNum > 4)
        {
            carNum = 0;
        }

        ShowVehicle(carNum);
    }

    protected override void Update()
    {
        if (Input.ButtonPressed("nextVehicle"))
        {
            Switch(1);
        }

        if (Input.ButtonPressed("backVehicle"))
        {
            Switch(-1);
        }
    }

    private void Switch(int by)
    {
        Runtime.Services.Haptics.Vibrate(50);
        carNum += by;
        if (carNum > 4)
        {
            carNum = 0;
        }

        if (carNum < 0)
        {
            carNum = 4;
        }

        Runtime.Services.DebugLog.Log(carNum.ToString(CultureInfo.InvariantCulture));
        AudioController.playButton2 = true;
        ShowVehicle(carNum);
    }

    private void ShowVehicle(int n)
    {
        jeep1.SetActive(n == 0);
        monsterJeep.SetActive(n == 1);
        boxTruck1.SetActive(n == 2);
        monsterBoxTruck.SetActive(n == 3);
        fiesta.SetActive(n == 4);
        jeepCam.SetActive(n == 0);
        monsterJeepCam.SetActive(n == 1);
        boxCam.SetActive(n == 2);
        monsterBoxTruckCam.SetActive(n == 3);
        fiestaCam.SetActive(n == 4);
    }
}
