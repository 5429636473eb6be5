using TorqueDash.Engine;

namespace TorqueDash.Game;

/// <summary>
/// The desktop's ad service: house ads for the game's own vehicles and modes, drawn in the window as UI
/// nodes of one surviving root, with no network at all. The interstitial is a full-screen card that can be
/// closed after a short wait, the rewarded video a card with a countdown, the banner a strip at the bottom
/// centre; in test mode each carries a "TEST" badge. Create it, hand it to the runtime's services, then
/// <see cref="Attach"/> it to that runtime.
/// </summary>
public sealed class HouseAdService : AdService
{
    /// <summary>The placement of the rewarded video.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    private HouseAdPresenter? presenter;
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;

    /// <param name="closeDelaySeconds">Seconds before the interstitial's close button appears.</param>
    /// <param name="rewardSeconds">Length of the rewarded video's countdown, in whole seconds.</param>
    public HouseAdService(double closeDelaySeconds = 2, int rewardSeconds = 5)
    {
        CloseDelaySeconds = closeDelaySeconds;
        RewardSeconds = Math.Max(1, rewardSeconds);
    }

    public double CloseDelaySeconds { get; }

    public int RewardSeconds { get; }

    /// <summary>True once <see cref="Initialize"/> has been called (with any identifier).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The test flag of the latest initialisation; new cards take it.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The game identifier of the latest initialisation.</summary>
    public string GameId { get; private set; } = "";

    /// <summary>The root that holds the cards; null until attached.</summary>
    public SceneNode? Root => presenter?.Node;

    /// <summary>Adds the cards to the runtime as a root that survives every scene load. Call once, before or after the first scene.</summary>
    public void Attach(GameRuntime runtime)
    {
        if (presenter is not null)
        {
            throw new InvalidOperationException("the house ad service is already attached to a runtime");
        }

        var root = HouseAdPresenter.Build(this, out presenter);
        runtime.AddRoot(root);
        root.SurviveSceneLoads();
    }

    public override void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    public override void ShowInterstitial()
    {
        if (CanServe(""))
        {
            presenter!.ShowInterstitial(TestMode);
        }
    }

    public override void Show(string placementId)
    {
        if (!CanServe(placementId))
        {
            return;
        }

        if (placementId == RewardedPlacement)
        {
            presenter!.ShowRewarded(TestMode);
        }
        else
        {
            presenter!.ShowInterstitial(TestMode);
        }
    }

    /// <summary>House ads need nothing fetched: every placement is ready once the service is initialised and attached.</summary>
    public override bool IsReady(string placementId) => CanServe(placementId);

    public override void SetBannerPosition(BannerPosition position) => bannerPosition = position;

    public override void ShowBanner(string placementId)
    {
        if (CanServe(placementId))
        {
            presenter!.ShowBanner(bannerPosition, TestMode);
        }
    }

    private bool CanServe(string placementId) => IsInitialized && presenter is not null && placementId is not null;
}
