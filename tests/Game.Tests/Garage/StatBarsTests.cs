/*
 * Picks a vehicle and its upgrades through static game state, steps the menu and reads the
 * figures, bars and strength line from the Stats panel. The state is changed while the menu is
 * already loaded, so the tests also show that the panel follows changes without a reload.
 */
using TorqueDash.Engine.UI;
using TorqueDash.Game.Garage;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;
using TorqueDash.Game.Tests.Menus;

namespace TorqueDash.Game.Tests.Garage;

/// <summary>The garage's power, grip and weight bars come from the vehicles' prefabs and move with upgrades and purchases.</summary>
public sealed class StatBarsTests
{
    // vehicle number, its upgrade level -> power over the driven wheels, grip, weight (body and wheels)
    [Theory]
    [InlineData(0, 0, "1200 Nm", "1.10", "920 kg")]
    [InlineData(0, 3, "1800 Nm", "1.10", "920 kg")]
    [InlineData(2, 1, "700 Nm", "1.08", "682 kg")]
    [InlineData(4, 2, "800 Nm", "1.10", "482 kg")]
    public void The_bars_show_the_shown_vehicles_figures_with_its_upgrades(int car, int level, string power, string grip, string weight)
    {
        var rig = new MenuRig("menu");
        SwitchVehicle.carNum = car;
        // All three levels are set alike, so a row needs no link between the vehicle number and
        // its own counter.
        GameController.upJeep = GameController.upBoxTruck = GameController.upFiesta = level;
        rig.Host.Step(2);
        // The jeep goes from 1200 Nm at level 0 to 1800 Nm at level 3, so each level adds 200 Nm
        // over the driven wheels.
        Assert.Equal(power, rig.Host.LabelText("UI/Garage/Stats/PowerValue"));
        Assert.Equal(grip, rig.Host.LabelText("UI/Garage/Stats/GripValue"));
        Assert.Equal(weight, rig.Host.LabelText("UI/Garage/Stats/WeightValue"));
    }

    [Fact]
    public void An_upgrade_lengthens_the_power_bar_and_a_purchase_lights_the_bars_up()
    {
        var rig = new MenuRig("menu");
        SwitchVehicle.carNum = 2;
        rig.Host.Step(2);
        var power = rig.Node("UI/Garage/Stats/PowerFill").GetComponent<UIPanel>()!;
        var bars = rig.Node("UI/Garage/Stats").GetComponent<StatBars>()!;
        // The width is copied as a number, while power stays the live panel, so the later reading
        // shows the new width against the old one.
        float before = power.width;
        Assert.Equal(bars.lockedColor, power.color);

        GameController.x1 = true;
        GameController.upBoxTruck = 2;
        rig.Host.Step();
        Assert.True(power.width > before);
        Assert.Equal(bars.ownedColor, power.color);
        // Working out the figures must not leave a root node of this name behind in the menu
        // scene.
        Assert.DoesNotContain(rig.Runtime.Roots, r => r.Name == "StatBarsFigures");
    }

    // each vehicle says what it is best at, its own line
    [Fact]
    public void Each_vehicle_shows_its_own_strength()
    {
        var rig = new MenuRig("menu");
        var lines = new List<string>();
        for (int car = 0; car < 5; car++)
        {
            SwitchVehicle.carNum = car;
            rig.Host.Step(2);
            lines.Add(rig.Host.LabelText("UI/Garage/Stats/Strength"));
        }

        // Checked apart from the count below, since one empty line among five would still be
        // distinct.
        Assert.DoesNotContain("", lines);
        Assert.Equal(5, lines.Distinct().Count());
    }
}
