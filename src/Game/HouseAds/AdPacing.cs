namespace TorqueDash.Game.HouseAds;

/// <summary>
/// How often the house ads may come up, beyond what the ad components ask for. The components keep asking
/// as they always did (an interstitial at the start menu and after every third win, a banner in the garage
/// and the races); the service decides what a player on this kind of machine is shown.
/// </summary>
/// <param name="InterstitialGapSeconds">Seconds of play from one interstitial to the next; a request inside the gap shows nothing.</param>
/// <param name="QuietFirstLaunch">No interstitial at all in the game's very first launch (no ad wait in the save file yet).</param>
/// <param name="BannerOverRaces">Whether the banner may stay up once "start" was pressed in a race, until the scene reloads.</param>
public sealed record AdPacing(double InterstitialGapSeconds, bool QuietFirstLaunch, bool BannerOverRaces)
{
    /// <summary>Every request served, as the ad components alone would have it.</summary>
    public static readonly AdPacing EveryRequest = new(0, false, true);

    /// <summary>A PC game's: nothing at the first launch, one interstitial per 10 minutes of play, no banner over a running race.</summary>
    public static readonly AdPacing Desktop = new(600, true, false);
}
