using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Ads;

/// <summary>Puts the banner at the bottom centre once the service has it ready, asking every half second.</summary>
public sealed class BannerAdController : Component
{
    public string gameId = AdSettings.GameId;

    /// <summary>The banner placement; by default the game identifier itself.</summary>
    public string placementId = AdSettings.GameId;

    public bool testMode;

    protected override void Start()
    {
        Runtime.Services.Ads.Initialize(gameId, testMode, placementId);
        StartSequence(ShowWhenReady());
    }

    private IEnumerator<Wait> ShowWhenReady()
    {
        var ads = Runtime.Services.Ads;
        while (!ads.IsReady(placementId))
        {
            yield return Wait.Seconds(0.5);
        }

        ads.SetBannerPosition(BannerPosition.BottomCenter);
        ads.ShowBanner(placementId);
    }
}
