using System.Globalization;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.HouseAds;

/// <summary>
/// The desktop's ad service: house ads for what the player doesn't have yet, drawn in the window as UI
/// nodes of one surviving root, with no network at all. The interstitial is a full-screen card that can be
/// closed after a short wait, the rewarded video a card with a countdown, offered once per
/// <see cref="RewardCooldownSeconds"/> of play, the banner a strip at the bottom centre that moves out of the
/// way of the game's texts and buttons. In a debug build each ad carries a "TEST" badge when the component
/// that owns its placement initialised in test mode. <see cref="Pacing"/> says how often ads come up beyond
/// what the components ask, and <see cref="OffersShown"/> (the player's "Offers" setting) switches off the
/// interstitials and the banner; the rewarded video, which the player asks for, stays. Create it, hand it to
/// the runtime's services, then <see cref="Attach"/> it to that runtime.
/// </summary>
public sealed class HouseAdService : AdService
{
    /// <summary>The placement of the rewarded video.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    /// <summary>Where the wait for the next rewarded video is kept between launches: table and key of the save file.</summary>
    public const string SaveTableName = "ads";
    public const string WaitKey = "rewardedWait";

    /// <summary>Seconds of play left before an interstitial may come up again; its absence marks the game's first launch.</summary>
    public const string InterstitialWaitKey = "interstitialWait";

#if DEBUG
    /// <summary>Whether test-mode ads carry the "TEST" badge: in debug builds only, where developers look for it.</summary>
    public const bool BadgesTestAds = true;
#else
    public const bool BadgesTestAds = false;
#endif

    private readonly Dictionary<string, bool> testFlags = new(StringComparer.Ordinal);
    private HouseAdPresenter? presenter;
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;
    private long rewardedShownAt = long.MinValue;
    private long interstitialAllowedAt = long.MinValue;
    private bool firstLaunch;
    private SaveTable? save;
    private DebugLog log = null!;

    /// <param name="closeDelaySeconds">Seconds before the interstitial's close button appears.</param>
    /// <param name="rewardSeconds">Length of the rewarded video's countdown, in whole seconds.</param>
    /// <param name="rewardCooldownSeconds">Seconds of play from one rewarded video to the next one offered.</param>
    /// <param name="pacing">How often ads may come up; every request is served when null.</param>
    public HouseAdService(double closeDelaySeconds = 2, int rewardSeconds = 5, double rewardCooldownSeconds = 180, AdPacing? pacing = null)
    {
        CloseDelaySeconds = closeDelaySeconds;
        RewardSeconds = Math.Max(1, rewardSeconds);
        RewardCooldownSeconds = Math.Max(0, rewardCooldownSeconds);
        Pacing = pacing ?? AdPacing.EveryRequest;
    }

    public AdPacing Pacing { get; }

    /// <summary>The player's "Offers" setting: off, no interstitial is shown and the banner stays away.</summary>
    public bool OffersShown { get; set; } = true;

    public double CloseDelaySeconds { get; }

    public int RewardSeconds { get; }

    public double RewardCooldownSeconds { get; }

    /// <summary>True once <see cref="Initialize(string, bool)"/> has been called (with any identifier).</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The test flag of the latest initialisation; a placement no component initialised for takes it.</summary>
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
        save = runtime.Services.SaveStore.Table(SaveTableName);
        log = runtime.Services.DebugLog;

        // the waits run on over a restart, so quitting and starting again brings no extra video or card
        if (StoredWait(WaitKey, RewardCooldownSeconds, "a video is offered now") is double left)
        {
            rewardedShownAt = runtime.Time.Ticks - GameTime.ToTicks(RewardCooldownSeconds - left);
        }

        firstLaunch = !save.TryGetText(InterstitialWaitKey, out _);
        if (StoredWait(InterstitialWaitKey, Pacing.InterstitialGapSeconds, "an interstitial may come now") is double gapLeft)
        {
            interstitialAllowedAt = runtime.Time.Ticks + GameTime.ToTicks(gapLeft);
        }
    }

    /// <summary>Whether an interstitial asked for now would be shown (the setting, the first launch, the gap).</summary>
    public bool InterstitialAllowed =>
        OffersShown && !(Pacing.QuietFirstLaunch && firstLaunch) && (presenter is null || presenter.Now >= interstitialAllowedAt);

    /// <summary>Whether the banner may be up now: offers on, and no race under way unless the pacing allows it.</summary>
    internal bool BannerAllowed(bool raceRunning) => OffersShown && (Pacing.BannerOverRaces || !raceRunning);

    private double? StoredWait(string key, double longest, string otherwise)
    {
        if (!save!.TryGetText(key, out var text))
        {
            return null;
        }

        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double left) && left >= 0 && left <= longest)
        {
            return left;
        }

        log.Log($"ads: {key} is '{text}', not a number of seconds from 0 to {longest.ToString(CultureInfo.InvariantCulture)}; {otherwise}");
        return null;
    }

    /// <summary>Keeps the wait for the next rewarded video in the save file (at a pause and at quitting).</summary>
    internal void SaveWait()
    {
        if (save is null)
        {
            return;
        }

        double left = SecondsUntilOffered(RewardedPlacement);
        if (left > 0)
        {
            save.SetText(WaitKey, left.ToString("R", CultureInfo.InvariantCulture));
        }
        else if (save.TryGetText(WaitKey, out _))
        {
            save.Remove(WaitKey);
        }

        // kept even at 0: the key's presence tells the next launch it is not the first
        long gap = interstitialAllowedAt == long.MinValue ? 0 : Math.Max(0, interstitialAllowedAt - presenter!.Now);
        save.SetText(InterstitialWaitKey, (gap / (double)GameTime.TicksPerSecond).ToString("R", CultureInfo.InvariantCulture));
    }

    public override void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    public override void Initialize(string gameId, bool testMode, string placementId)
    {
        Initialize(gameId, testMode);
        testFlags[placementId ?? DefaultPlacement] = testMode;
    }

    /// <summary>The test flag of a placement's ads: the flag its own component initialised with, else the latest.</summary>
    public bool TestModeOf(string placementId) => testFlags.TryGetValue(placementId, out var flag) ? flag : TestMode;

    public override void ShowInterstitial() => ShowCard(DefaultPlacement);

    private void ShowCard(string placementId)
    {
        if (CanServe(placementId) && InterstitialAllowed && presenter!.ShowInterstitial(TestModeOf(placementId)))
        {
            interstitialAllowedAt = presenter.Now + GameTime.ToTicks(Pacing.InterstitialGapSeconds);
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
            if (SecondsUntilOffered(RewardedPlacement) <= 0 && presenter!.ShowRewarded(TestModeOf(placementId)))
            {
                rewardedShownAt = presenter.Now;
            }
        }
        else
        {
            ShowCard(placementId);
        }
    }

    /// <summary>House ads need nothing fetched: a placement is ready once the service is initialised and attached, the rewarded video once its wait is over.</summary>
    public override bool IsReady(string placementId) => CanServe(placementId) && SecondsUntilOffered(placementId) <= 0;

    public override double SecondsUntilOffered(string placementId)
    {
        if (placementId != RewardedPlacement || presenter is null || rewardedShownAt == long.MinValue)
        {
            return 0;
        }

        long left = rewardedShownAt + GameTime.ToTicks(RewardCooldownSeconds) - presenter.Now;
        return left <= 0 ? 0 : left / (double)GameTime.TicksPerSecond;
    }

    public override void SetBannerPosition(BannerPosition position) => bannerPosition = position;

    public override void ShowBanner(string placementId)
    {
        if (CanServe(placementId))
        {
            presenter!.ShowBanner(bannerPosition, TestModeOf(placementId));
        }
    }

    private bool CanServe(string placementId) => IsInitialized && presenter is not null && placementId is not null;
}
