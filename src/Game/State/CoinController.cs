using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.State;

/// <summary>
/// The coin ledger: the only writer of the balance besides the progress load. Every raised request is
/// applied once in the next frame hook and lowered; the ledger never refuses one, callers check the price.
/// </summary>
[SharedState]
public sealed class CoinController : Component
{
    /// <summary>The balance. No lower or upper bound.</summary>
    public static int coins;

    public static bool coinFinish;
    public static bool coinLose;
    public static bool coinUp5000;
    public static bool coinDown1250;
    public static bool coinDown5000;
    public static bool coinDown10000;
    public static bool coinDown25000;
    public static bool coinDown50000;

    protected override void Start()
    {
        // requests left over from the last scene are dropped, not paid
        coinFinish = false;
        coinLose = false;
        coinUp5000 = false;
        coinDown1250 = false;
        coinDown5000 = false;
        coinDown10000 = false;
        coinDown25000 = false;
        coinDown50000 = false;
    }

    protected override void Update()
    {
        Apply(ref coinFinish, 750);
        Apply(ref coinLose, 50);
        Apply(ref coinUp5000, 5000);
        Apply(ref coinDown1250, -1250);
        Apply(ref coinDown5000, -5000);
        Apply(ref coinDown10000, -10000);
        Apply(ref coinDown25000, -25000);
        Apply(ref coinDown50000, -50000);
    }

    private static void Apply(ref bool request, int change)
    {
        if (request)
        {
            coins = unchecked(coins + change);
            request = false;
        }
    }
}
