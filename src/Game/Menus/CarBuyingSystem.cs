/*
 * Keeps the garage's nodes in step with the chosen vehicle and turns buy presses into purchases.
 * Start swaps buy for start buttons on vehicles already owned; after that, each Update first shows
 * the chosen vehicle's node, then checks the four buy buttons. Ownership, coins and the chosen
 * number live in static fields of other classes, so this component holds only node references.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Menus;

/// <summary>Shows the chosen vehicle's controls and sells the four locked vehicles.</summary>
public sealed class CarBuyingSystem : Component
{
    public SceneNode j1 = null!;
    public SceneNode mj1 = null!;
    public SceneNode b1 = null!;
    public SceneNode mb1 = null!;
    public SceneNode f1 = null!;
    public SceneNode buyBoxTruck = null!;
    public SceneNode boxStartButton = null!;
    public SceneNode buyFiesta = null!;
    public SceneNode fiestaStartButton = null!;
    public SceneNode buyMonsterJeep = null!;
    public SceneNode monsterJeepStartButton = null!;
    public SceneNode buyMonsterBox = null!;
    public SceneNode monsterBoxStartButton = null!;

    protected override void Start()
    {
        if (GameController.x1)
        {
            ShowBought(buyBoxTruck, boxStartButton);
        }

        if (GameController.x2)
        {
            ShowBought(buyFiesta, fiestaStartButton);
        }

        if (GameController.x3)
        {
            ShowBought(buyMonsterJeep, monsterJeepStartButton);
        }

        if (GameController.x4)
        {
            ShowBought(buyMonsterBox, monsterBoxStartButton);
        }
    }

    protected override void Update()
    {
        ButtonControl();
        BuyCars();
    }

    public void ButtonControl()
    {
        // Exactly one of the five nodes is active for 0 to 4; any other number hides them all.
        int n = SwitchVehicle.carNum;
        j1.SetActive(n == 0);
        mj1.SetActive(n == 1);
        b1.SetActive(n == 2);
        mb1.SetActive(n == 3);
        f1.SetActive(n == 4);
    }

    public void BuyCars()
    {
        // The price is only compared with the coins, while the flag requests the deduction, so
        // change both together.
        Buy("buyBoxTruck", ref GameController.x1, 5000, ref CoinController.coinDown5000, buyBoxTruck, boxStartButton);
        Buy("buyFiesta", ref GameController.x2, 10000, ref CoinController.coinDown10000, buyFiesta, fiestaStartButton);
        Buy("buyMonsterJeep", ref GameController.x3, 25000, ref CoinController.coinDown25000, buyMonsterJeep, monsterJeepStartButton);
        Buy("buyMonsterBox", ref GameController.x4, 50000, ref CoinController.coinDown50000, buyMonsterBox, monsterBoxStartButton);
    }

    private void Buy(string button, ref bool bought, int price, ref bool coinRequest, SceneNode buy, SceneNode start)
    {
        // A balance equal to the price is enough: 5000 coins buy the box truck, 4999 do not. An
        // owned vehicle is never charged again.
        if (!Input.ButtonPressed(button) || bought || CoinController.coins < price)
        {
            return;
        }

        bought = true;
        Runtime.Services.Haptics.Vibrate(100);
        AudioController.playStart = true;
        // The coin count is not changed here; this only raises the request.
        coinRequest = true;
        ShowBought(buy, start);
    }

    private static void ShowBought(SceneNode buy, SceneNode start)
    {
        buy.SetActive(false);
        start.SetActive(true);
    }
}
