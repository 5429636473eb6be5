namespace TorqueDash.Engine.Services;

/// <summary>Where the banner sits.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>The advertising service the game calls. The game reads nothing back but the banner's readiness.</summary>
public abstract class AdService
{
    /// <summary>The placement name that stands for the service's default placement (the interstitial).</summary>
    public const string DefaultPlacement = "";

    public abstract void Initialize(string gameId, bool testMode);

    /// <summary>
    /// Initialises on behalf of the ads of one placement, whose test flag is then <paramref name="testMode"/>
    /// (each ad component owns its placement and its flag). A service without such flags initialises as usual.
    /// </summary>
    public virtual void Initialize(string gameId, bool testMode, string placementId) => Initialize(gameId, testMode);

    /// <summary>Seconds, of play, until the service offers the placement again; 0 when it does now or does not say.</summary>
    public virtual double SecondsUntilOffered(string placementId) => 0;

    /// <summary>Shows an interstitial on the default placement.</summary>
    public abstract void ShowInterstitial();

    /// <summary>Shows a named placement ("rewardedVideo").</summary>
    public abstract void Show(string placementId);

    public abstract bool IsReady(string placementId);

    public abstract void SetBannerPosition(BannerPosition position);

    public abstract void ShowBanner(string placementId);
}
