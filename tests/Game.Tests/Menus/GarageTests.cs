/*
 * Drives the garage of the "menu" scene through its buttons and checks vehicle choice, purchases
 * and upgrades. The game keeps the chosen vehicle, coins, bought flags and upgrade levels in
 * static fields, so each test builds a MenuRig, sets those fields and then loads the scene, which
 * shows what they hold. After the taps and a step or two, the tests read the same fields back
 * together with node visibility, vibrations and sounds.
 */
using TorqueDash.Engine.UI;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>The garage on the shipped "menu" scene: vehicle choice, purchases and upgrades.</summary>
public sealed class GarageTests
{
    /// <summary>
    /// Indexed by SwitchVehicle.carNum, as is controlNodes below, so both arrays must keep the same
    /// order: number 2 is BoxTruck on the turntable and b1 among the controls.
    /// </summary>
    private static readonly string[] models = { "Jeep", "MonsterJeep", "BoxTruck", "MonsterBoxTruck", "Fiesta" };
    private static readonly string[] controlNodes = { "j1", "mj1", "b1", "mb1", "f1" };

    /// <summary>
    /// Sets the statics before the load, so the garage opens on that vehicle and balance; the step
    /// lets it update once before the test acts.
    /// </summary>
    private static MenuRig Garage(int carNum, int coins = 0)
    {
        var rig = new MenuRig();
        SwitchVehicle.carNum = carNum;
        CoinController.coins = coins;
        rig.Host.Load("menu");
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Checks all five vehicles, not just the chosen one, so two models or two sets of controls
    /// showing at once also fail. The camera follows the model's name, as in "JeepCam".
    /// </summary>
    private static void AssertShowing(MenuRig rig, int vehicle)
    {
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == vehicle, rig.Shown("Showroom/Turntable/" + models[i]));
            Assert.Equal(i == vehicle, rig.Shown("UI/Garage/" + controlNodes[i]));
        }

        Assert.Equal(models[vehicle] + "Cam", rig.Runtime.ActiveCamera!.Node.Name);
    }

    /// <summary>
    /// A number out of range counts as the jeep, number 0, before the switch is applied: 7 then
    /// goes to 1 on next and to 4 on back, and -3 goes to 1. In range, next from 4 wraps to 0 and
    /// back from 0 wraps to 4.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "nextVehicle" }, 0, new[] { "0" })]
    [InlineData(0, new[] { "backVehicle" }, 4, new[] { "4" })]
    [InlineData(1, new[] { "nextVehicle" }, 2, new[] { "2" })]
    [InlineData(7, new[] { "nextVehicle" }, 1, new[] { "1" })]
    [InlineData(7, new[] { "backVehicle" }, 4, new[] { "4" })]
    [InlineData(-3, new[] { "nextVehicle" }, 1, new[] { "1" })]
    [InlineData(2, new[] { "nextVehicle", "backVehicle" }, 2, new[] { "3", "2" })]
    public void Switching_wraps_logs_each_switch_and_shows_the_chosen_vehicle(int start, string[] buttons, int expected, string[] logged)
    {
        var rig = Garage(start);
        rig.Tap(buttons);
        rig.Host.Step();

        Assert.Equal(expected, SwitchVehicle.carNum);
        Assert.Equal(logged, rig.Host.Log.Lines);
        // Each tap vibrates for 50, but the click is expected once even in the row with two taps.
        Assert.Equal(Enumerable.Repeat(50, buttons.Length), rig.Host.Haptics.Vibrations);
        Assert.Equal(1, rig.Played("button2"));
        AssertShowing(rig, expected);
    }

    // a damaged save: the garage shows the jeep with its controls, and the jeep is what races
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_number_out_of_range_shows_and_chooses_the_jeep(int stored)
    {
        var rig = Garage(stored);
        rig.Host.Step();

        AssertShowing(rig, 0);
        Assert.Equal(0, SwitchVehicle.carNum);
        // Falling back to the jeep is not a switch, so nothing is logged.
        Assert.Empty(rig.Host.Log.Lines);
    }

    /// <summary>
    /// The flags do not follow the order of the vehicle numbers, so each button is matched by name,
    /// and an unknown button throws instead of passing as not bought.
    /// </summary>
    private static bool Bought(string button) => button switch
    {
        "buyBoxTruck" => GameController.x1,
        "buyFiesta" => GameController.x2,
        "buyMonsterJeep" => GameController.x3,
        "buyMonsterBox" => GameController.x4,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    /// <summary>
    /// Each vehicle has a row with exactly its price and one with a coin less: 5000 buys the box
    /// truck and leaves 0, while 4999 buys nothing and stays 4999.
    /// </summary>
    [Theory]
    [InlineData(2, "buyBoxTruck", 5000, "b1/buyBoxTruck", "b1/boxStartButton", 0)]
    [InlineData(2, "buyBoxTruck", 5000, "b1/buyBoxTruck", "b1/boxStartButton", -1)]
    [InlineData(4, "buyFiesta", 10000, "f1/buyFiesta", "f1/fiestaStartButton", 0)]
    [InlineData(4, "buyFiesta", 10000, "f1/buyFiesta", "f1/fiestaStartButton", -1)]
    [InlineData(1, "buyMonsterJeep", 25000, "mj1/buyMonsterJeep", "mj1/monsterJeepStartButton", 0)]
    [InlineData(1, "buyMonsterJeep", 25000, "mj1/buyMonsterJeep", "mj1/monsterJeepStartButton", -1)]
    [InlineData(3, "buyMonsterBox", 50000, "mb1/buyMonsterBox", "mb1/monsterBoxStartButton", 0)]
    [InlineData(3, "buyMonsterBox", 50000, "mb1/buyMonsterBox", "mb1/monsterBoxStartButton", -1)]
    public void A_balance_of_the_price_buys_the_vehicle_and_one_coin_less_does_nothing(int vehicle, string button, int price, string buyNode, string startNode, int shortBy)
    {
        int coins = price + shortBy;
        var rig = Garage(vehicle, coins);
        Assert.True(rig.Shown("UI/Garage/" + buyNode));
        Assert.False(rig.Node("UI/Garage/" + startNode).ActiveSelf);

        rig.Tap(button);
        rig.Host.Step(2);

        bool buys = shortBy == 0;
        Assert.Equal(buys, Bought(button));
        Assert.Equal(buys ? 0 : coins, CoinController.coins);
        // A refused purchase must be silent as well as free: no vibration, no sound and no change
        // of buttons.
        Assert.Equal(buys ? new[] { 100 } : Array.Empty<int>(), rig.Host.Haptics.Vibrations);
        Assert.Equal(buys ? 1 : 0, rig.Played("start"));
        Assert.Equal(!buys, rig.Shown("UI/Garage/" + buyNode));
        Assert.Equal(buys, rig.Shown("UI/Garage/" + startNode));
        // The "menu" button becomes visible with the purchase and stays hidden when it is refused.
        Assert.Equal(buys, rig.Runtime.Input.IsButtonVisible("menu"));
    }

    [Fact]
    public void A_vehicle_bought_earlier_shows_its_start_button_and_is_never_sold_again()
    {
        var rig = new MenuRig();
        // The Garage helper sets just the vehicle and the coins, so the bought flag is set here by
        // hand, before the load that reads it.
        GameController.x1 = true;
        SwitchVehicle.carNum = 2;
        CoinController.coins = 99999;
        rig.Host.Load("menu");
        rig.Host.Step();
        Assert.False(rig.Shown("UI/Garage/b1/buyBoxTruck"));
        Assert.True(rig.Shown("UI/Garage/b1/boxStartButton"));

        // even a press that reaches the component past the hidden button
        rig.Runtime.Input.RequireVisibleButton = false;
        rig.Tap("buyBoxTruck");
        rig.Host.Step(2);
        // 99999 coins would cover the price many times over, so an unchanged balance shows that
        // the sale was refused because the vehicle is already owned.
        Assert.Equal(99999, CoinController.coins);
        Assert.Empty(rig.Host.Haptics.Vibrations);
    }

    [Theory]
    [InlineData(1250, 1, 0)]
    [InlineData(1249, 0, 1249)]
    public void An_upgrade_step_needs_1250_coins(int coins, int level, int left)
    {
        var rig = Garage(0, coins);
        rig.Tap("openJeepUpgrade");
        Assert.True(rig.Shown("UI/JeepUpgrade"));
        rig.Tap("upgradeJeep");
        rig.Host.Step(2);
        rig.Tap("closeJeepUpgrade");

        Assert.Equal(level, GameController.upJeep);
        Assert.Equal(left, CoinController.coins);
        Assert.False(rig.Shown("UI/JeepUpgrade"));
        // Opening and closing the panel vibrate for 50 each, and a paid upgrade adds 100 between
        // them. A refused upgrade adds nothing, which leaves two entries.
        var expected = level == 1 ? new[] { 50, 100, 50 } : new[] { 50, 50 };
        Assert.Equal(expected, rig.Host.Haptics.Vibrations);
        Assert.Equal(level == 1 ? "Level 1" : "Stock", rig.Node("UI/JeepUpgrade/Level").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_third_step_shows_Max_Level_and_hides_the_upgrade_button()
    {
        // Starts one step below the top with coins for four steps, so money is not what stops the
        // second tap.
        var rig = new MenuRig();
        GameController.upBoxTruck = 2;
        GameController.x1 = true;
        SwitchVehicle.carNum = 2;
        CoinController.coins = 5000;
        rig.Host.Load("menu");
        rig.Host.Step();
        rig.Tap("openBoxUpgrade");
        Assert.Equal("Level 2", rig.Host.LabelText("UI/BoxUpgrade/Level"));

        rig.Tap("upgradeBoxTruck");
        rig.Host.Step();
        Assert.Equal("Max Level", rig.Host.LabelText("UI/BoxUpgrade/Level"));
        Assert.False(rig.Shown("UI/BoxUpgrade/Buy"));
        Assert.False(rig.Shown("UI/BoxUpgrade/Perk"));

        rig.Tap("upgradeBoxTruck");
        rig.Host.Step();
        Assert.Equal(3, GameController.upBoxTruck);
        // Just one step was paid for: 5000 - 1250 = 3750. The tap at the top level cost nothing.
        Assert.Equal(3750, CoinController.coins);
    }

    /// <summary>
    /// Levels outside 0 to 3 take the label of the nearest end: -1 reads "Stock" and 9 reads "Max
    /// Level".
    /// </summary>
    [Theory]
    [InlineData(-1, "Stock", true)]
    [InlineData(0, "Stock", true)]
    [InlineData(1, "Level 1", true)]
    [InlineData(2, "Level 2", true)]
    [InlineData(3, "Max Level", false)]
    [InlineData(9, "Max Level", false)]
    public void Loaded_levels_show_their_label_and_the_top_level_hides_the_controls(int level, string text, bool controls)
    {
        var rig = new MenuRig();
        GameController.upJeep = GameController.upBoxTruck = GameController.upFiesta = level;
        GameController.upMonsterJeep = GameController.upMonsterBoxTruck = level;
        rig.Host.Load("menu");
        rig.Host.Step();

        foreach (var panel in new[] { "JeepUpgrade", "BoxUpgrade", "FiestaUpgrade", "MonsterJeepUpgrade", "MonsterBoxUpgrade" })
        {
            Assert.Equal(text, rig.Host.LabelText($"UI/{panel}/Level"));
            // Looks at the node's own ActiveSelf flag because the upgrade panels have not been
            // opened here, and a node inside a closed panel does not show whatever its own flag
            // says.
            Assert.Equal(controls, rig.Node($"UI/{panel}/Buy").ActiveSelf);
            Assert.Equal(controls, rig.Node($"UI/{panel}/Perk").ActiveSelf);
        }
    }
}
