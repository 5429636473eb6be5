/*
 * Offers each vehicle's upgrade button to Buy every frame. A purchase raises the level in
 * GameController, which DisableUpgrade reads for its labels and controls.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Menus;

/// <summary>Sells torque upgrades, 1250 coins a step; the top level is kept by hiding the controls.</summary>
public sealed class UpgradeCars : Component
{
    public const int Price = 1250;

    protected override void Update() => Upgrade();

    public void Upgrade()
    {
        Buy("upgradeJeep", ref GameController.upJeep);
        Buy("upgradeBoxTruck", ref GameController.upBoxTruck);
        Buy("upgradeFiesta", ref GameController.upFiesta);
        Buy("upgradeMonsterJeep", ref GameController.upMonsterJeep);
        Buy("upgradeMonsterBox", ref GameController.upMonsterBoxTruck);
    }

    private void Buy(string button, ref int level)
    {
        // Exactly 1250 coins is enough.
        if (!Input.ButtonPressed(button) || CoinController.coins < Price)
        {
            return;
        }

        Runtime.Services.Haptics.Vibrate(100);
        AudioController.playStart = true;
        // The balance is not changed here; this flag requests the deduction, while the level rises
        // at once through the ref parameter.
        CoinController.coinDown1250 = true;
        level++;
    }
}
