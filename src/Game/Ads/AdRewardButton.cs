/*
 * Polls a virtual button each frame; a press while a network is reachable requests the video and
 * starts a timed sequence. The payout is only a static flag raised on CoinController, so no
 * balance is touched here.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Ads;

/// <summary>Shows a rewarded video on "adReward1" and pays 5000 coins a quarter second later, whatever the video did.</summary>
public sealed class AdRewardButton : Component
{
    public SceneNode x1 = null!;
    public SceneNode x2 = null!;

    private string gameId = AdSettings.GameId;
    private bool testMode = true;
    private string myPlacementId = "rewardedVideo";

    protected override void Start() => Runtime.Services.Ads.Initialize(gameId, testMode, myPlacementId);

    protected override void Update()
    {
        if (Input.ButtonPressed("adReward1") &&
            Runtime.Services.Device.Reachability != NetworkReachability.NotReachable)
        {
            AudioController.playStart = true;
            Runtime.Services.Ads.Show(myPlacementId);
            StartSequence(Reward());
        }
    }

    private IEnumerator<Wait> Reward()
    {
        // At 600 ticks a second this is 150 ticks, or 15 frames at 60 per second. Deactivating
        // this component's node before then ends the sequence without paying.
        yield return Wait.Seconds(0.25);
        CoinController.coinUp5000 = true;
        x2.SetActive(true);
        x1.SetActive(false);
    }
}
