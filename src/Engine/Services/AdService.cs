namespace TorqueDash.Engine;

/// <summary>Where the banner sits.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>The advertising service the game calls. The game reads nothing back but the banner's readiness.</summary>
public abstract class AdService
{
    public abstract void Initialize(string gameId, bool testMode);

    /// <summary>Shows an interstitial on the default placement.</summary>
    public abstract void ShowInterstitial();

    /// <summary>Shows a named placement ("rewardedVideo").</summary>
    public abstract void Show(string placementId);

    public abstract bool IsReady(string placementId);

    public abstract void SetBannerPosition(BannerPosition position);

    public abstract void ShowBanner(string placementId);
}
