using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Garage;

/// <summary>
/// The garage's bars for the vehicle shown: power (drive torque with its upgrades), grip and weight, from the
/// vehicles' own prefabs, and one line on what the vehicle is best at (measured by the vehicles and handling
/// benches). An upgrade lengthens the power bar; a vehicle not bought yet shows its bars greyed.
/// </summary>
public sealed class StatBars : Component
{
    // the vehicle prefabs in vehicle-number order: 0 jeep, 1 monster jeep, 2 box truck, 3 monster box truck, 4 fiesta
    public NodeTemplate jeep = null!;
    public NodeTemplate monsterJeep = null!;
    public NodeTemplate boxTruck = null!;
    public NodeTemplate monsterBoxTruck = null!;
    public NodeTemplate fiesta = null!;

    public UIPanel powerFill = null!;
    public UIPanel gripFill = null!;
    public UIPanel weightFill = null!;
    public TextLabel powerText = null!;
    public TextLabel gripText = null!;
    public TextLabel weightText = null!;

    /// <summary>The line on what the shown vehicle is best at.</summary>
    public TextLabel strengthText = null!;

    // what each vehicle is best at, in vehicle-number order
    public string jeepStrength = "";
    public string monsterJeepStrength = "";
    public string boxTruckStrength = "";
    public string monsterBoxTruckStrength = "";
    public string fiestaStrength = "";

    /// <summary>Full bars: newton-metres over the driven wheels, grip, kilograms.</summary>
    [ValueRange(1e-3, 1e7)]
    public float fullPower = 1800f;
    [ValueRange(1e-3, 1e3)]
    public float fullGrip = 1.5f;
    [ValueRange(1e-3, 1e7)]
    public float fullWeight = 1200f;

    public Color ownedColor = new(0.3f, 0.85f, 0.45f);
    public Color lockedColor = new(0.45f, 0.45f, 0.5f);

    private readonly VehicleFigures[] figures = new VehicleFigures[5];
    private float barWidth;
    private float barLeft;
    private int shownCar = -1;
    private int shownLevel = -1;
    private bool shownOwned;

    protected override void Start()
    {
        var hidden = new SceneNode("StatBarsFigures");
        hidden.SetActive(false);
        Runtime.AddRoot(hidden);
        NodeTemplate[] prefabs = [jeep, monsterJeep, boxTruck, monsterBoxTruck, fiesta];
        for (int i = 0; i < prefabs.Length; i++)
        {
            figures[i] = VehicleFigures.Read(Runtime, prefabs[i], hidden);
        }

        hidden.Remove();
        barWidth = powerFill.width;
        barLeft = powerFill.x - barWidth / 2f;
        shownCar = -1;
    }

    protected override void Update()
    {
        int car = Math.Clamp(SwitchVehicle.carNum, 0, 4);
        int level = Vehicles.UpgradeLevel(car);
        bool owned = Vehicles.Owned(car);
        if (car == shownCar && level == shownLevel && owned == shownOwned)
        {
            return;
        }

        shownCar = car;
        shownLevel = level;
        shownOwned = owned;
        var f = figures[car];
        var color = owned ? ownedColor : lockedColor;
        float power = f.Power(level);
        Fill(powerFill, power / fullPower, color);
        Fill(gripFill, f.Grip / fullGrip, color);
        Fill(weightFill, f.Mass / fullWeight, color);
        powerText.Text = power.ToString("F0", CultureInfo.InvariantCulture) + " Nm";
        gripText.Text = f.Grip.ToString("F2", CultureInfo.InvariantCulture);
        weightText.Text = f.Mass.ToString("F0", CultureInfo.InvariantCulture) + " kg";
        strengthText.Text = car switch
        {
            0 => jeepStrength,
            1 => monsterJeepStrength,
            2 => boxTruckStrength,
            3 => monsterBoxTruckStrength,
            _ => fiestaStrength,
        };
    }

    /// <summary>The figures read for a vehicle number, for tests.</summary>
    public VehicleFigures Figures(int car) => figures[car];

    private void Fill(UIPanel bar, float share, Color color)
    {
        bar.width = barWidth * Math.Clamp(share, 0.02f, 1f);
        bar.x = barLeft + bar.width / 2f;
        bar.color = color;
    }
}
