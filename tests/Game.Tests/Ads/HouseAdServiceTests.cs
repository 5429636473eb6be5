using TorqueDash.Engine;

namespace TorqueDash.Game.Tests.Ads;

/// <summary>The desktop's house ads: in-window cards on a surviving root, no network.</summary>
public sealed class HouseAdServiceTests
{
    private sealed class Rig
    {
        // no scene by default: the shipped scenes' own ad components would initialise the service
        public Rig(string? scene = null)
        {
            var content = GameAssembly.OpenContent();
            SharedState.ResetAll();
            Service = new HouseAdService(closeDelaySeconds: 2, rewardSeconds: 3);
            Runtime = new GameRuntime(content, new RuntimeServices { Ads = Service }, new Random(1));
            Service.Attach(Runtime);
            if (scene is not null)
            {
                Runtime.LoadSceneNow(scene);
            }

            Step();
        }

        public HouseAdService Service { get; }

        public GameRuntime Runtime { get; }

        /// <summary>
        /// The path starts below the service's own root, which outlives scene changes, so a card
        /// found once can still be used after a load.
        /// </summary>
        public SceneNode Card(string name) => Service.Root!.Find(name)!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Runtime.RunFrame(10);
            }
        }

        /// <summary>
        /// Rounds to whole frames: 1.9 s is 114 frames and 0.2 s is 12.
        /// </summary>
        public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

        /// <summary>
        /// Adds a plain game button whose visibility tells whether a card blocks the game beneath
        /// it.
        /// </summary>
        public SceneNode Probe()
        {
            var node = new SceneNode("Probe");
            node.AddComponent(new UIButton { button = "probe" });
            Runtime.AddRoot(node);
            return node;
        }

        public void Tap(string button)
        {
            // The press is held for one frame, and that frame counts in the timings of the tests.
            // The release is only seen by the next frame the test runs.
            Runtime.Input.Press(button);
            Step();
            Runtime.Input.Release(button);
        }
    }

    [Fact]
    public void Nothing_is_shown_or_ready_before_the_service_is_initialised()
    {
        var rig = new Rig();
        Assert.False(rig.Service.IsReady("rewardedVideo"));
        // Requests made before Initialize must be ignored, so after a frame no card is active.
        rig.Service.ShowInterstitial();
        rig.Service.Show("rewardedVideo");
        rig.Service.ShowBanner("banner");
        rig.Step();
        Assert.Null(rig.Runtime.TopModalPanel());
        Assert.All(rig.Service.Root!.Children, c => Assert.False(c.ActiveSelf));

        rig.Service.Initialize("1234567", testMode: false);
        Assert.True(rig.Service.IsReady("rewardedVideo"));
        Assert.True(rig.Service.IsReady(AdSettings.GameId));
    }

    [Fact]
    public void The_interstitial_blocks_the_game_until_its_close_button_appears_and_is_pressed()
    {
        var rig = new Rig();
        rig.Probe();
        rig.Step();
        Assert.True(rig.Runtime.Input.IsButtonVisible("probe"));
        rig.Service.Initialize(AdSettings.GameId, testMode: true);
        rig.Service.ShowInterstitial();
        rig.Step();

        var card = rig.Card("Interstitial");
        Assert.Same(card.GetComponent<UIPanel>(), rig.Runtime.TopModalPanel());
        // The probe button is still active in the tree; it stops counting as visible because a
        // modal card lies over it.
        Assert.False(rig.Runtime.Input.IsButtonVisible("probe"));
        Assert.False(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));
        Assert.False(string.IsNullOrEmpty(card.Find("Headline")!.GetComponent<TextLabel>()!.Text));

        // the card stays over a scene change
        rig.Runtime.LoadSceneNow("menu");
        // One frame has run since the card opened, so this ends at 115 frames, about 1.92 s and
        // still inside the 2 s close delay. The next 12 frames carry it past.
        rig.StepSeconds(1.9);
        Assert.True(card.ActiveInHierarchy);
        Assert.False(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));
        rig.StepSeconds(0.2);
        Assert.True(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));

        rig.Tap(HouseAdPresenter.CloseButton);
        Assert.False(card.ActiveSelf);
        Assert.Null(rig.Runtime.TopModalPanel());
        // A button of the menu scene loaded under the card, which shows that closing gives the new
        // scene back to the player.
        Assert.True(rig.Runtime.Input.IsButtonVisible("nextVehicle"));
    }

    [Fact]
    public void The_rewarded_video_counts_down_each_second_then_offers_to_collect()
    {
        var rig = new Rig("menu");
        rig.Service.Initialize(AdSettings.GameId, testMode: true);
        rig.Service.Show(HouseAdService.RewardedPlacement);
        rig.Step();
        var countdown = rig.Card("RewardedVideo/Countdown").GetComponent<TextLabel>()!;

        var seen = new List<string>();
        for (int i = 0; i < 4 * 60; i++)
        {
            if (seen.Count == 0 || seen[^1] != countdown.Text)
            {
                seen.Add(countdown.Text);
            }

            Assert.Equal(countdown.Text == "Reward granted", rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.RewardCloseButton));
            rig.Step();
        }

        Assert.Equal(new[] { "Reward in 3", "Reward in 2", "Reward in 1", "Reward granted" }, seen);
        rig.Tap(HouseAdPresenter.RewardCloseButton);
        Assert.Null(rig.Runtime.TopModalPanel());
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_centre_that_leaves_the_game_usable()
    {
        var rig = new Rig("menu");
        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        rig.Service.SetBannerPosition(BannerPosition.BottomCenter);
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Step();

        var strip = rig.Card("Banner").GetComponent<UIPanel>()!;
        Assert.True(strip.Node.ActiveInHierarchy);
        Assert.Equal(UIAnchor.Bottom, strip.anchor);
        var (left, top, width, height) = strip.CanvasRect;
        // The last argument is the number of decimals compared, so the strip must be centred to
        // within rounding, and its lower edge must lie in the last 20 units of the canvas.
        Assert.Equal(UIElement.CanvasWidth / 2, left + width / 2, 1);
        Assert.InRange(top + height, UIElement.CanvasHeight - 20, UIElement.CanvasHeight);
        Assert.Null(rig.Runtime.TopModalPanel());
        Assert.True(rig.Runtime.Input.IsButtonVisible("nextVehicle"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_kind_carries_the_test_badge_exactly_in_test_mode(bool testMode)
    {
        var rig = new Rig();
        rig.Service.Initialize(AdSettings.GameId, testMode);
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Service.ShowInterstitial();
        rig.Step();
        Assert.Equal(testMode, rig.Card("Banner/TestBadge").ActiveInHierarchy);
        Assert.Equal(testMode, rig.Card("Interstitial/TestBadge").ActiveInHierarchy);
        // Read in both modes, so the badge's text is there even while the badge is hidden.
        Assert.Equal("TEST", rig.Card("Interstitial/TestBadge/Text").GetComponent<TextLabel>()!.Text);

        // The interstitial can only be closed after its 2 s delay, and it has to be gone before
        // the rewarded card is tried.
        rig.StepSeconds(2.1);
        rig.Tap(HouseAdPresenter.CloseButton);
        rig.Service.Show(HouseAdService.RewardedPlacement);
        rig.Step();
        Assert.Equal(testMode, rig.Card("RewardedVideo/TestBadge").ActiveInHierarchy);
    }
}
