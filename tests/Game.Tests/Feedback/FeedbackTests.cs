/*
 * Sets up the menu with a chosen balance, vehicle, mode and link result, taps buttons by name and
 * reads back the feedback line, the denied sound and the greyed state of buttons. Garage writes
 * the static game state before the scene loads, and Said turns the line into its text, or null
 * while it is hidden, so silence and a message can be compared in the same way. Every tap needs a
 * step after it before its result is read.
 */
using TorqueDash.Engine.UI;
using TorqueDash.Game.Feedback;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;
using TorqueDash.Game.Tests.Menus;

namespace TorqueDash.Game.Tests.Feedback;

/// <summary>A press that can't act is greyed out before and says why after, with a short sound; one that acts says nothing.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// The state is written after the rig is made and before the scene loads, so the menu's first
    /// frames already see it. A null urlFailure means that opening a link succeeds.
    /// </summary>
    private static MenuRig Garage(int coins, int vehicle = 0, int mode = 0, string? urlFailure = null)
    {
        var rig = new MenuRig();
        CoinController.coins = coins;
        SwitchVehicle.carNum = vehicle;
        SwitchMode.modeNum = mode;
        rig.Host.Device.UrlFailure = urlFailure;
        rig.Host.Load("menu");
        rig.Host.Step(2);
        return rig;
    }

    private static string? Said(MenuRig rig) => rig.Shown("UI/Feedback/Line") ? rig.Host.LabelText("UI/Feedback/Line/Text") : null;

    /// <summary>
    /// An amount is the price less the balance: 1250 less 1249 leaves $1, and 10000 less 3000
    /// leaves $7000. With 60000 coins the locked vehicle's message carries no amount.
    /// </summary>
    public static TheoryData<int, int, int, string[], string?> Cases => new()
    {
        // coins, vehicle, mode, buttons tapped in turn, what the game says at the end (null: nothing)
        { 0, 0, 0, ["openJeepUpgrade", "upgradeJeep"], "Need $1250 more" },
        { 1249, 0, 0, ["openJeepUpgrade", "upgradeJeep"], "Need $1 more" },
        { 1300, 0, 0, ["openJeepUpgrade", "upgradeJeep"], null },
        { 1000, 2, 0, ["buyBoxTruck"], "Need $4000 more" },
        { 5000, 2, 0, ["buyBoxTruck"], null },
        { 3000, 4, 0, [UnavailableActions.LockedStart], "Buy the Zipling first: need $7000 more" },
        { 60000, 3, 0, [UnavailableActions.LockedStart], "Buy the Monster Haulbox first" },
        { 0, 0, 2, ["menu", "goBack"], "Hill Climb is coming soon" },
        { 0, 0, 1, ["menu", "goBack"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_that_cannot_act_says_why_with_a_short_sound(int coins, int vehicle, int mode, string[] taps, string? says)
    {
        var rig = Garage(coins, vehicle, mode);
        int denied = 0;
        foreach (var button in taps)
        {
            Assert.True(rig.Runtime.Input.IsButtonVisible(button), $"'{button}' should be shown");
            // The count is taken anew before each tap, so the difference after the loop covers the
            // last tap alone and sounds from the taps leading up to it don't matter.
            denied = rig.Played("denied");
            rig.Tap(button);
            rig.Host.Step();
        }

        Assert.Equal(says, Said(rig));
        Assert.Equal(says is null ? 0 : 1, rig.Played("denied") - denied);
    }

    [Fact]
    public void What_the_balance_does_not_cover_is_greyed_out_until_it_does()
    {
        var rig = Garage(1249, vehicle: 2);
        rig.Tap("openBoxUpgrade");
        rig.Host.Step();
        UIButton Button(string path) => rig.Node(path).GetComponent<UIButton>()!;
        Assert.True(Button("UI/Garage/b1/buyBoxTruck/Buy").unavailable);
        Assert.True(Button("UI/BoxUpgrade/Buy/Upgrade").unavailable);

        // 5000 is exactly the truck's price, so an equal balance counts as enough. The balance is
        // changed behind the menu's back, and the buttons must notice it within one frame.
        CoinController.coins = 5000;
        rig.Host.Step();
        Assert.False(Button("UI/Garage/b1/buyBoxTruck/Buy").unavailable);
        Assert.False(Button("UI/BoxUpgrade/Buy/Upgrade").unavailable);
        Assert.True(Button("UI/Garage/b1/buyBoxTruck/Locked").unavailable, "a locked vehicle's Start is always greyed");
    }

    [Fact]
    public void The_message_goes_after_a_few_seconds()
    {
        var rig = Garage(0, vehicle: 1);
        rig.Tap("buyMonsterJeep");
        // The two waits end 0.1 s before and 0.1 s after the line's time is up. They are built on
        // ShownSeconds, so the test follows a change of that constant.
        rig.Host.StepSeconds(FeedbackLine.ShownSeconds - 0.1);
        Assert.Equal("Need $25000 more", Said(rig));
        rig.Host.StepSeconds(0.2);
        Assert.Null(Said(rig));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("xdg-open exited with 4", StorePageCheck.CantOpen)]
    public void Rate_keeps_its_store_address_and_says_so_in_the_game_when_nothing_opens_it(string? failure, string? says)
    {
        var rig = Garage(0, urlFailure: failure);
        rig.Tap("openSettings");
        rig.Tap("reviewButton");
        rig.Host.Step(2);
        // The address is recorded once in both cases, also when opening it failed; only the
        // message tells the two apart.
        Assert.Equal(new[] { ReviewController.StorePrefix + rig.Host.Device.AppId }, rig.Host.Device.OpenedUrls);
        Assert.Equal(says, Said(rig));
    }
}
