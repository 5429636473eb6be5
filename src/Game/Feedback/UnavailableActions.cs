using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Garage;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Feedback;

/// <summary>
/// What can't happen in the garage and the mode selector, shown and explained: purchases and upgrades the
/// balance doesn't cover are greyed out, and pressing one says how many coins are missing; so do "Race!" on
/// a mode still to come and the greyed "Start" of a locked vehicle. Whether a purchase or an upgrade went
/// through is judged once every frame hook has run, so the order of the hooks can't fake a refusal.
/// </summary>
public sealed class UnavailableActions : Component
{
    public const string LockedStart = "lockedStart";

    // by vehicle number: the buy button's name and price, the bought flag's place in the bought list below
    private static readonly (string Button, int Price)[] purchases =
    [
        ("", 0), ("buyMonsterJeep", 25000), ("buyBoxTruck", 5000), ("buyMonsterBox", 50000), ("buyFiesta", 10000),
    ];

    private static readonly string[] upgradeButtons = ["upgradeJeep", "upgradeMonsterJeep", "upgradeBoxTruck", "upgradeMonsterBox", "upgradeFiesta"];

    public UIButton buyMonsterJeep = null!;
    public UIButton buyBoxTruck = null!;
    public UIButton buyMonsterBox = null!;
    public UIButton buyFiesta = null!;
    public UIButton upgradeJeep = null!;
    public UIButton upgradeMonsterJeep = null!;
    public UIButton upgradeBoxTruck = null!;
    public UIButton upgradeMonsterBox = null!;
    public UIButton upgradeFiesta = null!;
    public UIButton race = null!;

    private readonly bool[] buyPressed = new bool[5];
    private readonly bool[] upgradePressed = new bool[5];
    private readonly int[] levelsBefore = new int[5];

    /// <summary>"Need $1250 more", money written as the balance writes it.</summary>
    public static string NeedMore(int missing) => "Need $" + missing.ToString(CultureInfo.InvariantCulture) + " more";

    protected override void Start() => StartSequence(JudgePresses());

    protected override void Update()
    {
        int coins = CoinController.coins;
        buyMonsterJeep.unavailable = coins < purchases[1].Price;
        buyBoxTruck.unavailable = coins < purchases[2].Price;
        buyMonsterBox.unavailable = coins < purchases[3].Price;
        buyFiesta.unavailable = coins < purchases[4].Price;
        bool noUpgrade = coins < UpgradeCars.Price;
        upgradeJeep.unavailable = noUpgrade;
        upgradeMonsterJeep.unavailable = noUpgrade;
        upgradeBoxTruck.unavailable = noUpgrade;
        upgradeMonsterBox.unavailable = noUpgrade;
        upgradeFiesta.unavailable = noUpgrade;
        race.unavailable = SwitchMode.modeNum == 2;

        for (int v = 0; v < 5; v++)
        {
            buyPressed[v] |= v > 0 && Input.ButtonPressed(purchases[v].Button);
            upgradePressed[v] |= Input.ButtonPressed(upgradeButtons[v]);
        }

        if (Input.ButtonPressed("goBack") && SwitchMode.modeNum == 2)
        {
            FeedbackLine.Say("Hill Climb is coming soon");
        }

        if (Input.ButtonPressed(LockedStart) && SwitchVehicle.carNum is >= 1 and <= 4)
        {
            int v = SwitchVehicle.carNum;
            string name = VehicleNames.ByNumber[v];
            int missing = purchases[v].Price - coins;
            FeedbackLine.Say(missing > 0 ? "Buy the " + name + " first: " + NeedMore(missing).ToLowerInvariant() : "Buy the " + name + " first");
        }
    }

    private IEnumerator<Wait> JudgePresses()
    {
        while (true)
        {
            for (int v = 0; v < 5; v++)
            {
                if (buyPressed[v] && !Vehicles.Owned(v) && CoinController.coins < purchases[v].Price)
                {
                    FeedbackLine.Say(NeedMore(purchases[v].Price - CoinController.coins));
                }

                if (upgradePressed[v] && Vehicles.UpgradeLevel(v) == levelsBefore[v] && CoinController.coins < UpgradeCars.Price)
                {
                    FeedbackLine.Say(NeedMore(UpgradeCars.Price - CoinController.coins));
                }

                buyPressed[v] = false;
                upgradePressed[v] = false;
                levelsBefore[v] = Vehicles.UpgradeLevel(v);
            }

            yield return Wait.NextFrame;
        }
    }
}
