using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Ads;
using TorqueDash.Game.State;
using TorqueDash.Game.Tests.Menus;

namespace TorqueDash.Game.Tests.Ads;

/// <summary>The rewarded-video button on the shipped garage, the banner's readiness checks, the game id setting.</summary>
public sealed class AdComponentTests
{
    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void The_reward_pays_5000_coins_0_25_s_after_the_press_only_with_a_network(NetworkReachability network, bool pays)
    {
        var rig = new MenuRig("menu");
        rig.Host.Device.NetworkState = network;
        rig.Host.Step();
        // The first frame starts the scene's own ad components; clearing their calls leaves only
        // what the press causes.
        rig.Host.Ads.Calls.Clear();

        rig.Tap("adReward1");
        // Stops 0.01 s short of the payout to show that nothing is paid early; the two frames
        // after it carry the time past 0.25 s.
        rig.Host.StepSeconds(0.25 - 0.01);
        Assert.Equal(0, CoinController.coins);
        rig.Host.Step(2);

        Assert.Equal(pays ? 5000 : 0, CoinController.coins);
        Assert.Equal(pays ? new[] { "show:rewardedVideo" } : Array.Empty<string>(), rig.Host.Ads.Calls);
        Assert.Equal(pays ? 1 : 0, rig.Played("start"));
        // Without a network the offer stays up and the granted text stays hidden, so the press
        // changes nothing the player sees here.
        Assert.Equal(!pays, rig.Shown("UI/GarageExtras/Reward/Offer"));
        Assert.Equal(pays, rig.Shown("UI/GarageExtras/Reward/Granted"));
        Assert.Empty(rig.Host.Haptics.Vibrations);
    }

    [Fact]
    public void Every_further_press_pays_again_whether_or_not_a_video_could_be_shown()
    {
        var rig = new MenuRig("menu");
        rig.Host.Step();
        for (int i = 0; i < 3; i++)
        {
            rig.Tap("adReward1");
            // Longer than the 0.25 s payout delay, so each press is paid before the next one: 3
            // times 5000 makes 15000.
            rig.Host.StepSeconds(0.3);
        }

        Assert.Equal(15000, CoinController.coins);
        Assert.Equal(3, rig.Host.Ads.Calls.Count(c => c == "show:rewardedVideo"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_banner_asks_every_0_5_s_until_ready_then_shows_once_at_the_bottom_centre(int notReadyChecks)
    {
        var rig = new MenuRig();
        var banner = new BannerAdController();
        rig.AddRoot("Banner", banner);
        var calls = rig.Host.Ads.Calls;
        if (notReadyChecks == 0)
        {
            // With no failed checks wanted, the placement must be ready before the first frame,
            // since that frame already asks.
            rig.Host.Ads.ReadyPlacements.Add(AdSettings.GameId);
        }

        rig.Host.Step();
        // The first check falls in the frame just run, so times are measured from here and that
        // check counts as 0.
        long t0 = rig.Runtime.Time.Ticks;
        var checks = new List<long>();
        while (rig.Runtime.Time.Ticks - t0 < GameTime.ToTicks(4))
        {
            int readyCalls = calls.Count(c => c.StartsWith("ready:", StringComparison.Ordinal));
            // Stamps each newly recorded check with the current frame's time.
            while (checks.Count < readyCalls)
            {
                checks.Add(rig.Runtime.Time.Ticks - t0);
            }

            // Turns ready only after the wanted number of checks has failed. With 3, the checks at
            // 0, 0.5 and 1 s fail and the one at 1.5 s succeeds.
            if (checks.Count == notReadyChecks)
            {
                rig.Host.Ads.ReadyPlacements.Add(AdSettings.GameId);
            }

            rig.Host.Step();
        }

        // The loop runs for 4 s, well past the last expected check, so a component that went on
        // asking would add entries and fail here.
        Assert.Equal(Enumerable.Range(0, notReadyChecks + 1).Select(k => k * GameTime.ToTicks(0.5)), checks);
        Assert.Equal("init:" + AdSettings.GameId + ":live", calls[0]);
        // The position has to be set before the banner is shown.
        Assert.Equal(new[] { "bannerPosition:BottomCenter", "banner:" + AdSettings.GameId }, calls.Skip(calls.Count - 2));
        // The colon in the prefix keeps "bannerPosition:" out of the count.
        Assert.Single(calls, c => c.StartsWith("banner:", StringComparison.Ordinal));
    }

    /// <summary>
    /// An unset or empty setting falls back silently, while a malformed one falls back with a
    /// reason. Surrounding white space is dropped first. The last row holds seven digits that are
    /// not ASCII, which a test by char.IsDigit would let through.
    /// </summary>
    [Theory]
    [InlineData(null, AdSettings.DefaultGameId, false)]
    [InlineData("", AdSettings.DefaultGameId, false)]
    [InlineData("1234567", "1234567", false)]
    [InlineData(" 7654321\n", "7654321", false)]
    [InlineData("123456", AdSettings.DefaultGameId, true)]
    [InlineData("12345678", AdSettings.DefaultGameId, true)]
    [InlineData("12a4567", AdSettings.DefaultGameId, true)]
    [InlineData("١٢٣٤٥٦٧", AdSettings.DefaultGameId, true)]
    public void The_game_id_setting_takes_seven_ascii_digits_and_says_why_it_falls_back(string? configured, string expected, bool complains)
    {
        Assert.Equal(expected, AdSettings.Resolve(configured, out var problem));
        Assert.Equal(complains, problem is not null);
        if (complains)
        {
            Assert.Contains(AdSettings.EnvironmentVariable, problem);
        }
    }
}
