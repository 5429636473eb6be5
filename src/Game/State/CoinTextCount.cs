using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;

namespace TorqueDash.Game.State;

/// <summary>Shows the balance as "$" and the number. The text is rebuilt only when the balance changes.</summary>
public sealed class CoinTextCount : Component
{
    public TextLabel coinTextCount = null!;

    private bool shown;
    private int shownCoins;

    protected override void Update()
    {
        int now = CoinController.coins;
        if (shown && now == shownCoins)
        {
            return;
        }

        shown = true;
        shownCoins = now;
        coinTextCount.Text = "$" + now.ToString(CultureInfo.InvariantCulture);
    }
}
