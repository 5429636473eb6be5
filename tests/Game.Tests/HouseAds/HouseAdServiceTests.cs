/*
 * Checks when ad cards come up, what they say and where they sit, on a runtime stepped by hand.
 * Rig ties one service to one runtime, and its helpers step frames, press buttons and look up
 * nodes, so time passes only when a test asks for it. A test usually initialises the service, asks
 * for a kind of ad, steps at least one frame and then reads the card under the service's root;
 * with the menu scene loaded, the scene's own components may do the initialising. Rigs made one
 * after another over the same save store stand for separate launches of the game.
 */
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Ads;
using TorqueDash.Game.Garage;
using TorqueDash.Game.HouseAds;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.HouseAds;

/// <summary>The desktop's house ads: in-window cards on a surviving root, no network.</summary>
public sealed class HouseAdServiceTests
{
    private sealed class Rig
    {
        // no scene by default: the shipped scenes' own ad components would initialise the service
        public Rig(string? scene = null, SaveStore? store = null, AdPacing? pacing = null)
        {
            var content = GameAssembly.OpenContent();
            SharedState.ResetAll();
            // The waits in the tests count on these two values: 2 seconds until an interstitial
            // can close and 3 seconds of rewarded video.
            Service = new HouseAdService(closeDelaySeconds: 2, rewardSeconds: 3, pacing: pacing);
            Runtime = new GameRuntime(content, new RuntimeServices { Ads = Service, SaveStore = store ?? new MemorySaveStore() }, new Random(1));
            // The runtime needs the service when it is built and the service needs the runtime,
            // hence the two steps. Attaching comes before the scene load, so ad components in the
            // scene meet a service that is already attached.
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
        /// Takes a path below the service's root, such as "Banner/TestBadge". The card is found
        /// whether it is showing or not, so tests go on to check its active state.
        /// </summary>
        public SceneNode Card(string name) => Service.Root!.Find(name)!;

        /// <summary>A node of the loaded scene by its path from a root.</summary>
        public SceneNode Node(string path)
        {
            // Only the first slash splits: "UI/Feedback/Line/Text" looks for the root "UI" and
            // then "Feedback/Line/Text" in it. A path without a slash throws.
            var slash = path.IndexOf('/');
            // A root that is about to be removed is passed over, since after a scene change it can
            // bear the same name as its successor.
            var root = Runtime.Roots.First(r => r.Name == path[..slash] && !r.IsRemovalPending);
            return root.Find(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no node at '{path}'");
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Ten ticks are one frame: 600 ticks a second over 60 frames.
                Runtime.RunFrame(10);
            }
        }

        /// <summary>
        /// Rounded to whole frames: 1.9 seconds are 114 frames and 0.2 seconds are 12.
        /// </summary>
        public void StepSeconds(double seconds) => Step((int)Math.Round(seconds * 60));

        /// <summary>Minutes of play in whole-second frames (nothing in the rig needs finer steps).</summary>
        public void PlayMinutes(double minutes)
        {
            // One step is 600 ticks, a whole second, so 9.9 minutes take 594 steps where
            // StepSeconds would need 35640.
            for (int i = 0; i < (int)Math.Round(minutes * 60); i++)
            {
                Runtime.RunFrame(600);
            }
        }

        /// <summary>Asks for an interstitial; whether one came up (it is closed again at once).</summary>
        public bool Interstitial()
        {
            Service.ShowInterstitial();
            var card = Card("Interstitial");
            bool shown = card.ActiveSelf;
            // Hiding the card directly passes over the close button and its delay, so a test can
            // ask again at once without any play time going by.
            card.SetActive(false);
            return shown;
        }

        /// <summary>
        /// A root with a single button that stands for the game's own controls: whether the input
        /// still sees it tells whether a card blocks the game. The node is returned so that a test
        /// can move or hide it.
        /// </summary>
        public SceneNode Probe()
        {
            var node = new SceneNode("Probe");
            node.AddComponent(new UIButton { button = "probe" });
            Runtime.AddRoot(node);
            return node;
        }

        /// <summary>
        /// The button is down for exactly one frame. The release is not stepped, so it takes effect
        /// with the next frame, and each tap adds one frame to the time played.
        /// </summary>
        public void Tap(string button)
        {
            Runtime.Input.Press(button);
            Step();
            Runtime.Input.Release(button);
        }
    }

    [Fact]
    public void Nothing_is_shown_or_ready_before_the_service_is_initialised()
    {
        // With no scene loaded nothing but the test can initialise the service, which the checks
        // before Initialize depend on.
        var rig = new Rig();
        Assert.False(rig.Service.IsReady("rewardedVideo"));
        rig.Service.ShowInterstitial();
        rig.Service.Show("rewardedVideo");
        rig.Service.ShowBanner("banner");
        rig.Step();
        Assert.Null(rig.Runtime.TopModalPanel());
        Assert.All(rig.Service.Root!.Children, c => Assert.False(c.ActiveSelf));

        rig.Service.Initialize("1234567", testMode: false);
        Assert.True(rig.Service.IsReady("rewardedVideo"));
        // The game id is also the name under which the banner is asked for. Naming no placement in
        // Initialize makes both this one and the video ready.
        Assert.True(rig.Service.IsReady(AdSettings.GameId));
    }

    [Fact]
    public void The_interstitial_blocks_the_game_until_its_close_button_appears_and_is_pressed()
    {
        var rig = new Rig();
        rig.Probe();
        rig.Step();
        // Seen once before the card comes up, so that its absence below is known to be the card's
        // doing.
        Assert.True(rig.Runtime.Input.IsButtonVisible("probe"));
        rig.Service.Initialize(AdSettings.GameId, testMode: true);
        rig.Service.ShowInterstitial();
        rig.Step();

        var card = rig.Card("Interstitial");
        Assert.Same(card.GetComponent<UIPanel>(), rig.Runtime.TopModalPanel());
        Assert.False(rig.Runtime.Input.IsButtonVisible("probe"));
        Assert.False(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));
        Assert.False(string.IsNullOrEmpty(card.Find("Headline")!.GetComponent<TextLabel>()!.Text));

        // the card stays over a scene change
        rig.Runtime.LoadSceneNow("menu");
        // One frame has run with the card up, so this makes 115 frames, just short of the 120 in
        // the 2 second delay. The 12 frames that follow bring it to 127 and past it.
        rig.StepSeconds(1.9);
        Assert.True(card.ActiveInHierarchy);
        Assert.False(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));
        rig.StepSeconds(0.2);
        Assert.True(rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.CloseButton));

        rig.Tap(HouseAdPresenter.CloseButton);
        Assert.False(card.ActiveSelf);
        Assert.Null(rig.Runtime.TopModalPanel());
        // This button belongs to the menu loaded under the card, so seeing it proves that the new
        // scene can be used once the card is gone.
        Assert.True(rig.Runtime.Input.IsButtonVisible("nextVehicle"));
    }

    [Fact]
    public void The_rewarded_video_counts_down_each_second_then_offers_to_close()
    {
        var rig = new Rig("menu");
        rig.Service.Initialize(AdSettings.GameId, testMode: true);
        rig.Service.Show(HouseAdService.RewardedPlacement);
        rig.Step();
        var countdown = rig.Card("RewardedVideo/Countdown").GetComponent<TextLabel>()!;

        var seen = new List<string>();
        // Four seconds of frames against a three second video, so the last text is reached too. A
        // text is added only when it differs from the one before, which leaves the order of the
        // texts and drops their repeats.
        for (int i = 0; i < 4 * 60; i++)
        {
            if (seen.Count == 0 || seen[^1] != countdown.Text)
            {
                seen.Add(countdown.Text);
            }

            // Checked on every frame, so a close button that came up even one frame before or
            // after the final text would fail.
            Assert.Equal(countdown.Text == HouseAdPresenter.VideoOver, rig.Runtime.Input.IsButtonVisible(HouseAdPresenter.RewardCloseButton));
            rig.Step();
        }

        Assert.Equal(new[] { "Video ends in 3", "Video ends in 2", "Video ends in 1", HouseAdPresenter.VideoOver }, seen);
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
        // The last argument is a number of decimal places and not a distance, so the strip has to
        // be centred almost exactly.
        Assert.Equal(UIElement.CanvasWidth / 2, left + width / 2, 1);
        Assert.InRange(top + height, UIElement.CanvasHeight - 20, UIElement.CanvasHeight);
        // Unlike the other two kinds the banner is no modal panel, which is why the menu's button
        // stays visible with it.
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
        Assert.Equal("TEST", rig.Card("Interstitial/TestBadge/Text").GetComponent<TextLabel>()!.Text);

        rig.StepSeconds(2.1);
        // The interstitial has to be closed before the video is asked for, and its button only
        // exists after the 2 second delay, hence the 2.1 seconds before this tap.
        rig.Tap(HouseAdPresenter.CloseButton);
        rig.Service.Show(HouseAdService.RewardedPlacement);
        rig.Step();
        Assert.Equal(testMode, rig.Card("RewardedVideo/TestBadge").ActiveInHierarchy);
    }

    [Fact]
    public void The_card_says_the_reward_is_added_in_the_frame_the_coins_arrive()
    {
        var rig = new Rig("menu");
        var line = rig.Card("RewardedVideo/RewardLine").GetComponent<TextLabel>()!;
        rig.Tap("adReward1");
        Assert.True(rig.Card("RewardedVideo").ActiveSelf);
        for (int frame = 0; frame < 60; frame++)
        {
            // Coins and text must change in the same frame: either one without the other fails
            // here.
            bool added = CoinController.coins == 5000;
            Assert.True(added == (line.Text == HouseAdPresenter.RewardAdded), $"frame {frame}: {CoinController.coins} coins, the card says '{line.Text}'");
            rig.Step();
        }

        // Without this the loop would also pass if neither the coins nor the text ever came.
        Assert.Equal(5000, CoinController.coins);
    }

    [Fact]
    public void A_rewarded_video_is_offered_once_per_three_minutes_of_play_and_the_garage_says_when_the_next_comes()
    {
        var rig = new Rig("menu");
        var wait = rig.Node("UI/GarageExtras/Reward/Wait").GetComponent<UIButton>()!;
        Assert.True(rig.Runtime.Input.IsButtonVisible("adReward1"));
        rig.Tap("adReward1");
        rig.StepSeconds(6);
        rig.Tap(HouseAdPresenter.RewardCloseButton);
        Assert.Equal(5000, CoinController.coins);

        // (seconds of play since the video, offered, what the greyed button says)
        (double At, bool Offered, string? Says)[] table =
        [
            (6.5, false, "Next video in 2:54"),
            (60, false, "Next video in 2:00"),
            (179.5, false, "Next video in 0:01"),
            (180.1, true, null),
        ];
        // The 6 seconds stepped since the reward tap and the one frame of the close tap. Each row
        // then steps only the difference, so going from 6.5 to 60 takes 53.5 seconds.
        double played = 6 + 1 / 60.0;
        foreach (var (at, offered, says) in table)
        {
            rig.StepSeconds(at - played);
            played = at;
            Assert.Equal(offered, rig.Service.IsReady(HouseAdService.RewardedPlacement));
            Assert.Equal(offered, rig.Runtime.Input.IsButtonVisible("adReward1"));
            Assert.Equal(!offered, rig.Runtime.Input.IsButtonVisible(RewardOffer.WaitButton));
            if (says is not null)
            {
                // The wait is 180 seconds, shown rounded up to a whole second: 6.5 seconds played
                // leave 173.5, shown as 2:54, and 179.5 leave half a second, shown as 0:01 and not
                // 0:00.
                Assert.Equal(says, wait.caption);
                Assert.True(wait.unavailable);
            }
        }

        // pressing in the wait pays nothing and says why; once offered again the offer text is back
        Assert.Equal(5000, CoinController.coins);
        Assert.True(rig.Node("UI/GarageExtras/Reward/Offer").ActiveSelf);
        rig.Tap("adReward1");
        rig.StepSeconds(0.5);
        Assert.Equal(10000, CoinController.coins);
        rig.StepSeconds(6);
        rig.Tap(HouseAdPresenter.RewardCloseButton);
        rig.Tap(RewardOffer.WaitButton);
        rig.Step();
        // Some 6.5 seconds have gone since the second video began, which leaves about 173. The
        // last digit is left open so that a few frames more or less do not matter.
        Assert.StartsWith("Next video in 2:5", rig.Node("UI/Feedback/Line/Text").GetComponent<TextLabel>()!.Text);
        Assert.Equal(10000, CoinController.coins);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Each_ad_carries_the_test_badge_of_the_component_that_owns_its_placement(bool rewardedFirst, bool bannerTest)
    {
        var rig = new Rig();
        // The video always gets the opposite of the banner's mode, so a badge taken from the wrong
        // placement shows up.
        void Rewarded() => rig.Service.Initialize(AdSettings.GameId, !bannerTest, HouseAdService.RewardedPlacement);
        void Banner() => rig.Service.Initialize(AdSettings.GameId, bannerTest, AdSettings.GameId);
        // In both cases the first call is in test mode and the second is live. One shared flag,
        // whichever call it kept, would put a wrong badge on one of the two cards.
        if (rewardedFirst)
        {
            Rewarded();
            Banner();
        }
        else
        {
            Banner();
            Rewarded();
        }

        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Service.Show(HouseAdService.RewardedPlacement);
        rig.Step();
        Assert.Equal(bannerTest, rig.Card("Banner/TestBadge").ActiveInHierarchy);
        Assert.Equal(!bannerTest, rig.Card("RewardedVideo/TestBadge").ActiveInHierarchy);
    }

    [Fact]
    public void The_shipped_garage_badges_the_rewarded_video_and_not_the_banner()
    {
        var rig = new Rig("menu");
        // The rig never calls Initialize here: the modes checked below come from the ad components
        // in the menu scene.
        rig.Tap("adReward1");
        Assert.True(rig.Card("RewardedVideo/TestBadge").ActiveInHierarchy, "the rewarded button initialises in test mode");
        Assert.False(rig.Card("Banner/TestBadge").ActiveInHierarchy, "the banner initialises live");
    }

    [Theory]
    [InlineData(false, false, false, false, 0)]
    [InlineData(true, true, true, false, 0)]
    [InlineData(true, true, true, true, 0)]
    [InlineData(true, true, true, true, 1250)]
    public void House_ads_advertise_only_what_the_player_does_not_have_yet(bool boxTruck, bool fiesta, bool monsterJeep, bool monsterBox, int coins)
    {
        // Rig resets the static state, so the player's vehicles, coins and race counts can only be
        // set after it is built.
        var rig = new Rig();
        (GameController.x1, GameController.x2, GameController.x3, GameController.x4) = (boxTruck, fiesta, monsterJeep, monsterBox);
        CoinController.coins = coins;
        Finish.count = Finish.cityCount = Finish.desertCount = Finish.brawlCount = 2;
        var owned = new List<string>();
        if (boxTruck)
        {
            owned.Add(VehicleNames.BoxTruck);
        }

        if (fiesta)
        {
            owned.Add(VehicleNames.Fiesta);
        }

        if (monsterJeep)
        {
            owned.Add(VehicleNames.MonsterJeep);
        }

        if (monsterBox)
        {
            owned.Add(VehicleNames.MonsterBoxTruck);
        }

        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        var headline = rig.Card("Interstitial/Headline").GetComponent<TextLabel>()!;
        var banner = rig.Card("Banner/Line").GetComponent<TextLabel>()!;
        var shown = new HashSet<string>();
        // One showing would prove little, as the headline can change from one to the next. Ten
        // rounds collect the headlines, and each round closes its card before the next asks for
        // one.
        for (int i = 0; i < 10; i++)
        {
            rig.Service.ShowInterstitial();
            rig.Service.ShowBanner(AdSettings.GameId);
            rig.Step();
            shown.Add(headline.Text);
            // The two cards word an offer differently: the headline is the bare vehicle name,
            // while the banner has it within a sentence after "the".
            Assert.DoesNotContain(owned, name => headline.Text == name || banner.Text.Contains("the " + name, StringComparison.OrdinalIgnoreCase));
            Assert.True(coins >= UpgradeCars.Price || headline.Text != "More torque", "an upgrade the player can't afford is no offer");
            rig.StepSeconds(2.1);
            rig.Tap(HouseAdPresenter.CloseButton);
        }

        // In the cases above the last vehicle is owned only together with the other three, so this
        // one flag stands for owning them all.
        bool nothingLeft = monsterBox && coins < UpgradeCars.Price;
        // This holds both ways: with nothing left to offer, the card with the game's own name is
        // the only one, and with something left, another headline must have turned up within the
        // ten rounds.
        Assert.Equal(nothingLeft, shown.SetEquals(["TorqueDash"]));
    }

    [Fact]
    public void The_banner_moves_off_the_game_s_buttons_and_hides_where_it_would_cover_one_everywhere()
    {
        var rig = new Rig();
        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Step();
        var strip = rig.Card("Banner").GetComponent<UIPanel>()!;
        Assert.True(rig.Service.Root!.Find("Banner")!.ActiveSelf);
        Assert.Equal(UIAnchor.Bottom, strip.anchor);

        // a button at the bottom centre: the banner goes to the top; one there too: it goes away
        var bottom = rig.Probe();
        var probe = bottom.GetComponent<UIButton>()!;
        (probe.anchor, probe.y, probe.width, probe.height) = (UIAnchor.Bottom, -60f, 300f, 80f);
        // The banner's place is worked out as frames run, so each change to the buttons needs a
        // step before the strip is read.
        rig.Step();
        Assert.Equal(UIAnchor.Top, strip.anchor);
        Assert.True(strip.Node.ActiveSelf);
        var top = new SceneNode("Top");
        top.AddComponent(new TextLabel { text = "0:42.17", anchor = UIAnchor.Top, y = 60f, width = 400f, height = 80f });
        rig.Runtime.AddRoot(top);
        var middle = new SceneNode("Middle");
        // A second button higher up, which stays when the lower one is hidden below.
        middle.AddComponent(new UIButton { button = "other", anchor = UIAnchor.Bottom, y = -160f, width = 300f, height = 80f });
        rig.Runtime.AddRoot(middle);
        rig.Step();
        Assert.False(strip.Node.ActiveSelf);

        bottom.SetActive(false);
        rig.Step();
        Assert.True(strip.Node.ActiveSelf);
        // Hiding the lower button is enough: the banner returns to the bottom and fits at y = -55
        // under the higher button, with the label at the top still in place.
        Assert.Equal(UIAnchor.Bottom, strip.anchor);
        Assert.Equal(-55f, strip.y);
    }

    [Fact]
    public void Once_the_interstitial_can_close_a_click_anywhere_on_it_closes_it()
    {
        var rig = new Rig();
        rig.Service.Initialize(AdSettings.GameId, testMode: true);
        rig.Service.ShowInterstitial();
        rig.Step();
        // Nothing is pressed here: it asks whether an active close button covers the point. The
        // two points tried lie far apart, so a button the size of a small cross would not pass.
        bool ClickCloses(float x, float y) =>
            rig.Runtime.All<UIButton>().Any(b => b.button == HouseAdPresenter.CloseButton && b.Node.IsActiveAndStaying && b.Contains(new System.Numerics.Vector2(x, y)));

        Assert.False(ClickCloses(300, 900));
        rig.StepSeconds(2.1);
        Assert.True(ClickCloses(300, 900));
        Assert.True(ClickCloses(1800, 80));
    }

    [Theory]
    [InlineData(null, 120.0, false)]
    [InlineData("soon", 0.0, true)]
    [InlineData("-5", 0.0, true)]
    [InlineData("999", 0.0, true)]
    public void The_wait_for_the_next_video_lasts_over_a_restart_and_a_damaged_one_is_no_wait(string? stored, double left, bool logged)
    {
        var store = new MemorySaveStore();
        var first = new Rig("menu", store);
        first.Tap("adReward1");
        first.StepSeconds(60);
        first.Runtime.ApplicationQuit();
        Assert.True(store.Table(HouseAdService.SaveTableName).TryGetText(HouseAdService.WaitKey, out var saved));
        // 60 of the 180 seconds were played, so about 120 are saved on quitting. They are parsed
        // with the invariant culture so that the test does not depend on the machine's decimal
        // sign.
        Assert.InRange(double.Parse(saved, System.Globalization.CultureInfo.InvariantCulture), 119.9, 120.1);
        // Null leaves the saved wait as it is. The other cases put in its place something that
        // cannot be a wait: a word, a negative number, and 999 seconds where the longest is 180.
        if (stored is not null)
        {
            store.Table(HouseAdService.SaveTableName).SetText(HouseAdService.WaitKey, stored);
        }

        var next = new Rig("menu", store);
        // The new rig has already run a frame, so the wait may be slightly shorter than what was
        // saved; the lower end is held at 0 for the cases without a wait.
        Assert.InRange(next.Service.SecondsUntilOffered(HouseAdService.RewardedPlacement), Math.Max(0, left - 0.5), left + 0.1);
        Assert.Equal(left == 0, next.Runtime.Input.IsButtonVisible("adReward1"));
        // The rig sets no log of its own, so the cast relies on the runtime services coming with a
        // recording one.
        var log = ((RecordingDebugLog)next.Runtime.Services.DebugLog).Lines;
        Assert.Equal(logged, log.Any(l => l.StartsWith("ads: ", StringComparison.Ordinal)));

        // once the wait is over, quitting keeps no wait
        next.StepSeconds(left + 1);
        next.Runtime.ApplicationQuit();
        // The key itself has to be gone, also where it held a damaged text, so that the next
        // launch does not read it again.
        Assert.False(store.Table(HouseAdService.SaveTableName).TryGetText(HouseAdService.WaitKey, out _));
    }

    [Fact]
    public void Through_a_whole_race_and_its_results_the_banner_covers_no_text_or_button()
    {
        var rig = new Rig();
        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Runtime.LoadSceneNow("Forest");
        rig.StepSeconds(1);
        var strip = rig.Card("Banner").GetComponent<UIPanel>()!;

        void Check(string when)
        {
            // A hidden banner covers nothing, and it may hide itself at any point of the race, so
            // this is no failure.
            if (!strip.Node.ActiveInHierarchy)
            {
                return;
            }

            var (bl, bt, bw, bh) = strip.CanvasRect;
            foreach (var e in rig.Runtime.All<UIElement>())
            {
                // Left out are panels, which are backgrounds and neither text nor button, nodes
                // that are hidden or leaving, labels with nothing to read, and the ad cards
                // themselves.
                if (e is UIPanel || !e.Node.IsActiveAndStaying || e is TextLabel { Text.Length: 0 } || IsUnder(e.Node, rig.Service.Root!))
                {
                    continue;
                }

                var (l, t, w, h) = e.CanvasRect;
                // Two rectangles overlap when each begins before the other ends on both axes. The
                // comparisons are strict, so touching edges are allowed: a strip that ends at 100
                // does not cover an element that starts at 100.
                Assert.False(l < bl + bw && bl < l + w && t < bt + bh && bt < t + h, $"{when}: the banner covers {e.Node.Name} ({e.GetType().Name})");
            }
        }

        rig.Tap("start");
        for (int i = 0; i < 180; i++)
        {
            rig.Step();
            Check("counting down");
        }

        // over the line first: the win, the results and the reload
        var player = rig.Runtime.Roots.First(r => r.Name == "Players").Find("jeep1")!;
        var finish = rig.Runtime.Roots.First(r => r.Name == "FinishLine").Position;
        // Set 12 units short of the line and moving at 8 a second, the car needs about 1.5 seconds
        // at that speed, so the 5 seconds stepped below hold the win and what comes after it.
        player.Position = finish + new System.Numerics.Vector3(-3.5f, 1, -12);
        player.GetComponent<RigidBody>()!.Velocity = new System.Numerics.Vector3(0, 0, 8);
        rig.Runtime.Input.Press("drive");
        for (int i = 0; i < 5 * 60; i++)
        {
            rig.Step();
            Check(Finish.win ? "after the win" : "racing");
        }

        // The count has moved on to the second race, which proves that the win was reached and
        // that the loop did not just check 5 seconds of racing.
        Assert.Equal(2, Finish.count);
    }

    /// <summary>
    /// Climbs from the node through its parents. The root counts as under itself, and a node of
    /// another tree ends at a null parent and gives false.
    /// </summary>
    private static bool IsUnder(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void On_the_desktop_the_first_launch_has_no_interstitial_and_later_ones_come_once_per_ten_minutes_of_play()
    {
        // The three rigs share this store, and quitting one before the next is built stands for a
        // restart. What carries over between launches can only come from here.
        var store = new MemorySaveStore();
        var first = new Rig(store: store, pacing: AdPacing.Desktop);
        first.Service.Initialize(AdSettings.GameId, testMode: false);
        Assert.False(first.Interstitial(), "the very first launch");
        // Three times the ten minute gap, so it is the first launch and not the gap that holds the
        // interstitial back.
        first.PlayMinutes(30);
        Assert.False(first.Interstitial(), "still the first launch");
        first.Runtime.ApplicationQuit();

        var second = new Rig(store: store, pacing: AdPacing.Desktop);
        second.Service.Initialize(AdSettings.GameId, testMode: false);
        Assert.True(second.Interstitial(), "the next launch's start menu");
        Assert.False(second.Interstitial(), "right after one");
        // The interstitial just shown starts the gap: 594 seconds are still inside the 600, and
        // the 12 that follow make 606.
        second.PlayMinutes(9.9);
        Assert.False(second.Interstitial(), "before ten minutes of play");
        second.PlayMinutes(0.2);
        Assert.True(second.Interstitial(), "after ten minutes of play");

        // the gap runs on over a restart: 4 minutes played, 6 to go at the next launch
        second.PlayMinutes(4);
        second.Runtime.ApplicationQuit();
        var third = new Rig(store: store, pacing: AdPacing.Desktop);
        third.Service.Initialize(AdSettings.GameId, testMode: false);
        Assert.False(third.Interstitial());
        // The 4 minutes before the restart count as well: 4 + 5.9 = 9.9 is too early, and another
        // 0.2 makes 10.1.
        third.PlayMinutes(5.9);
        Assert.False(third.Interstitial());
        third.PlayMinutes(0.2);
        Assert.True(third.Interstitial());
    }

    [Fact]
    public void With_offers_off_no_interstitial_or_banner_comes_up_but_the_asked_for_video_still_does()
    {
        var rig = new Rig();
        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        rig.Service.OffersShown = false;
        // Asked for while offers are off: it has to stay hidden, but the request is remembered, as
        // the end of the test shows.
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Step();
        Assert.False(rig.Interstitial());
        Assert.False(rig.Card("Banner").ActiveSelf);
        // The player asks for this video, so it is no offer and the switch does not hold it back.
        rig.Service.Show(HouseAdService.RewardedPlacement);
        Assert.True(rig.Card("RewardedVideo").ActiveSelf);

        // switched back on, the banner that was asked for comes back
        rig.Service.OffersShown = true;
        rig.Step();
        Assert.True(rig.Card("Banner").ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_desktop_the_banner_leaves_a_race_once_start_is_pressed_until_the_next_start_screen(bool desktop)
    {
        // Without a pacing the banner stays through the race; that case shows that it is the
        // desktop pacing which takes it away.
        var rig = new Rig(pacing: desktop ? AdPacing.Desktop : null);
        rig.Service.Initialize(AdSettings.GameId, testMode: false);
        rig.Service.ShowBanner(AdSettings.GameId);
        rig.Runtime.LoadSceneNow("Forest");
        rig.StepSeconds(1);
        var banner = rig.Card("Banner");
        Assert.True(banner.ActiveSelf, "on the start screen");

        rig.Tap("start");
        rig.StepSeconds(4);
        Assert.Equal(!desktop, banner.ActiveSelf);

        // Loading the scene again brings back a race that has not started, and with it the banner,
        // without a new call to ShowBanner.
        rig.Runtime.LoadSceneNow("Forest");
        rig.StepSeconds(1);
        Assert.True(banner.ActiveSelf, "on the next start screen");
    }
}
