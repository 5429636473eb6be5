using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Ads;

/// <summary>Shows an interstitial as soon as its scene starts.</summary>
public sealed class AdController : Component
{
    private string gameId = AdSettings.GameId;
    private bool testMode = true;

    protected override void Start()
    {
        var ads = Runtime.Services.Ads;
        ads.Initialize(gameId, testMode, AdService.DefaultPlacement);
        ads.ShowInterstitial();
    }
}
