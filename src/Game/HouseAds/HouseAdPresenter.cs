/*
 * Builds and runs three house ad cards: an interstitial, a rewarded video and a banner. Build
 * makes the nodes hidden and fills the presenter's fields, so it has to come before any other
 * call; the Show methods then put text on a card, set its deadline in game ticks and activate it.
 * Update does the rest each frame: it reveals close buttons, counts down, notices the reward,
 * closes cards and places the banner again. A card's active node is the record of whether it is
 * up. The two full-screen cards exclude each other, while the banner comes and goes independently
 * of them.
 */
using System.Globalization;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Garage;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.HouseAds;

/// <summary>
/// Shows the house ad cards that <see cref="HouseAdService"/> asks for: it picks what they advertise (only
/// what the player doesn't have yet), times the interstitial's close button and the rewarded video's
/// countdown, says when the reward has been added, closes a card on its button, Esc or a click once it can,
/// and keeps the banner off the game's texts and buttons. One card at a time.
/// </summary>
public sealed class HouseAdPresenter : Component
{
    /// <summary>
    /// Each name is shared by a card's corner button and its card-wide click area, so one
    /// ButtonPressed test covers both. The names differ between the cards so that Update can tell
    /// which one to close.
    /// </summary>
    public const string CloseButton = "houseAdClose";
    public const string RewardCloseButton = "houseAdRewardClose";

    /// <summary>
    /// Fixed text: the sum is not taken from the ledger, so the two have to be kept in step by
    /// hand.
    /// </summary>
    public const string RewardAdded = "+$5000 added";
    public const string VideoOver = "Thanks for watching!";

    /// <summary>
    /// The parts of a card stack upwards from here: texts and the click area at +1, the close
    /// button at +2, the test badge at +3 and its text at +4.
    /// </summary>
    private const int CardLayer = 1000;

    // above the game's own texts and buttons (which it never covers anyway), under panels and the fades before a scene load
    private const int BannerLayer = 55;
    /// <summary>
    /// Used both to draw the strip and to test what it would cover, so the two stay in agreement.
    /// </summary>
    private const float BannerWidth = 900f;
    private const float BannerHeight = 90f;

    // what a card may advertise, each while the player still lacks it
    private static readonly Offer[] offers =
    {
        new(VehicleNames.MonsterBoxTruck, "The biggest wheels in the garage. $50000.", static () => !Vehicles.Owned(Vehicles.MonsterBoxTruck)),
        new(VehicleNames.Fiesta, "Small, quick and yours for $10000.", static () => !Vehicles.Owned(Vehicles.Fiesta)),
        new("Party Mode", "The forest party race: pick it in the mode selector.", static () => Finish.brawlCount <= 1),
        new("Desert", "Sand, ramps and a rival who never lifts off.", static () => Finish.desertCount <= 1),
        new("More torque", "An upgrade step is $1250, and you have it.", CanAffordUpgrade),
        new(VehicleNames.MonsterJeep, "Climb anything. $25000 in the garage.", static () => !Vehicles.Owned(Vehicles.MonsterJeep)),
        new(VehicleNames.BoxTruck, "Room for everything. $5000 in the garage.", static () => !Vehicles.Owned(Vehicles.BoxTruck)),
        new("City", "Crosswalks, traffic and a rival to beat through town.", static () => Finish.cityCount <= 1),
    };

    /// <summary>
    /// The fallback when the player lacks nothing on the list; Next returns it without asking its
    /// Wanted.
    /// </summary>
    private static readonly Offer thanks = new("TorqueDash", "Every win pays $750. Race on!", static () => true);

    /// <summary>
    /// The body stays empty because a banner card has only a headline label.
    /// </summary>
    private static readonly Offer[] bannerLines =
    {
        new("The " + VehicleNames.BoxTruck + ": $5000 in the garage", "", static () => !Vehicles.Owned(Vehicles.BoxTruck)),
        new("Win races to unlock the " + VehicleNames.MonsterJeep, "", static () => !Vehicles.Owned(Vehicles.MonsterJeep)),
        new("New: Party Mode in the forest", "", static () => Finish.brawlCount <= 1),
        new("You can afford a torque upgrade", "", CanAffordUpgrade),
        new("The " + VehicleNames.MonsterBoxTruck + ": the biggest wheels", "", static () => !Vehicles.Owned(Vehicles.MonsterBoxTruck)),
    };

    private static readonly Offer bannerThanks = new("TorqueDash: every win pays $750", "", static () => true);

    // where the banner may go, in order: where it was asked to be first
    private static readonly (UIAnchor Anchor, float Y)[] bannerSpots = { (UIAnchor.Bottom, -55f), (UIAnchor.Top, 55f), (UIAnchor.Bottom, -160f) };

    /// <summary>
    /// This and the card and label fields are null until Build has filled them.
    /// </summary>
    private HouseAdService service = null!;
    private Card interstitial = null!;
    private Card rewarded = null!;
    private Card banner = null!;
    private TextLabel countdown = null!;
    private TextLabel rewardLine = null!;
    private string[] countdownTexts = Array.Empty<string>();
    /// <summary>
    /// Game tick from which the interstitial may be closed.
    /// </summary>
    private long closeAtTick;
    private long rewardEndTick;
    /// <summary>
    /// The second now on the countdown, kept so that the label changes only when the second does.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Shared by the interstitial and the rewarded card, so the one continues the turn where the
    /// other left it.
    /// </summary>
    private int nextOffer;
    private int nextBannerLine;
    /// <summary>
    /// Balance when the rewarded card opened; a higher one later means that coins have come in.
    /// </summary>
    private int coinsAtReward;
    /// <summary>
    /// Once set it stays set: a banner that has to hide is tried again every frame.
    /// </summary>
    private bool bannerWanted;
    private int bannerFirstSpot;
    /// <summary>
    /// Index of the spot the banner was last moved to; -1 forces a move at the next placing.
    /// </summary>
    private int bannerSpot = -1;

    public bool InterstitialShown => interstitial.Node.ActiveSelf;

    public bool RewardedShown => rewarded.Node.ActiveSelf;

    public bool BannerShown => banner.Node.ActiveSelf;

    /// <summary>Game time, in ticks: the rewarded video's wait counts play.</summary>
    internal long Now => Time.Ticks;

    /// <summary>
    /// The returned root is not added to a scene here; that is left to the caller.
    /// </summary>
    internal static SceneNode Build(HouseAdService service, out HouseAdPresenter presenter)
    {
        var root = new SceneNode("HouseAds");
        presenter = root.AddComponent(new HouseAdPresenter { service = service });
        presenter.interstitial = Card.FullScreen(root, "Interstitial", new Color(0.05f, 0.08f, 0.16f, 0.97f), CloseButton, "Close");
        presenter.rewarded = Card.FullScreen(root, "RewardedVideo", new Color(0.10f, 0.05f, 0.14f, 0.97f), RewardCloseButton, "Close");
        // Both labels hang under the rewarded card's node, so they appear and vanish with it.
        presenter.countdown = Card.Label(presenter.rewarded.Node, "Countdown", "", 56f, new Color(1f, 0.85f, 0.2f), 0f, 300f, 900f, 90f, CardLayer + 1);
        presenter.rewardLine = Card.Label(presenter.rewarded.Node, "RewardLine", "", 64f, new Color(0.5f, 1f, 0.45f), 0f, 190f, 1200f, 100f, CardLayer + 1);
        presenter.banner = Card.Banner(root);

        // Indexed by seconds left, with entry 0 for the end: 5 reward seconds make 6 entries.
        // Making them up front spares building strings during the countdown.
        presenter.countdownTexts = new string[service.RewardSeconds + 1];
        for (int s = 1; s <= service.RewardSeconds; s++)
        {
            presenter.countdownTexts[s] = "Video ends in " + s.ToString(CultureInfo.InvariantCulture);
        }

        presenter.countdownTexts[0] = VideoOver;
        return root;
    }

    /// <summary>Shows the interstitial card; false when another card is up.</summary>
    internal bool ShowInterstitial(bool testMode)
    {
        if (CardShown())
        {
            return false;
        }

        // Taken only after the check above, so a refused request does not use up an offer's turn.
        var offer = Next(offers, ref nextOffer, thanks);
        interstitial.Show(offer.Headline, offer.Body, testMode);
        closeAtTick = Time.Ticks + GameTime.ToTicks(service.CloseDelaySeconds);
        // Also hides the button that an earlier showing left active. With no delay it is there at
        // once.
        interstitial.CloseButton!.SetActive(closeAtTick <= Time.Ticks);
        return true;
    }

    /// <summary>Shows the rewarded card; false when another card is up.</summary>
    internal bool ShowRewarded(bool testMode)
    {
        if (CardShown())
        {
            return false;
        }

        var offer = Next(offers, ref nextOffer, thanks);
        rewarded.Show(offer.Headline, offer.Body, testMode);
        rewardEndTick = Time.Ticks + GameTime.ToTicks(service.RewardSeconds);
        shownSecond = service.RewardSeconds;
        countdown.Text = countdownTexts[shownSecond];
        // An empty line is what lets Update watch for the reward again.
        rewardLine.Text = "";
        // Has to be noted before the reward is paid, or the rise in coins would go unseen.
        coinsAtReward = CoinController.coins;
        rewarded.CloseButton!.SetActive(false);
        return true;
    }

    /// <summary>
    /// Full-screen cards do not block this. Calling it again moves on to the next line and may
    /// change the preferred spot.
    /// </summary>
    internal void ShowBanner(BannerPosition position, bool testMode)
    {
        bannerFirstSpot = position == BannerPosition.TopCenter ? 1 : 0;
        bannerWanted = true;
        bannerSpot = -1;
        // Show activates the node, so PlaceBanner follows at once to move it, or hide it if it may
        // not be up.
        banner.Show(Next(bannerLines, ref nextBannerLine, bannerThanks).Headline, "", testMode);
        PlaceBanner();
    }

    protected override void Update()
    {
        if (InterstitialShown)
        {
            // The active flag makes this happen once per showing.
            if (!interstitial.CloseButton!.ActiveSelf && Time.Ticks >= closeAtTick)
            {
                interstitial.CloseButton.SetActive(true);
            }

            // The deadline is not tested here; the card relies on its close node staying inactive
            // until then.
            if (Input.ButtonPressed(CloseButton))
            {
                interstitial.Node.SetActive(false);
            }
        }

        if (RewardedShown)
        {
            long left = rewardEndTick - Time.Ticks;
            // Rounds up, so a second stays on the card until it has fully passed. At 600 ticks a
            // second, 601 ticks left show 2, both 600 and 1 show 1, and 0 shows the closing text.
            int second = left <= 0 ? 0 : (int)((left + GameTime.TicksPerSecond - 1) / GameTime.TicksPerSecond);
            if (second != shownSecond)
            {
                shownSecond = second;
                countdown.Text = countdownTexts[Math.Min(second, countdownTexts.Length - 1)];
                // Runs only when the second changes, and the button appears with the change to 0.
                rewarded.CloseButton!.SetActive(second == 0);
            }

            // the ledger adds the coins in a frame of its own: the card says so in that very frame
            if (rewardLine.Text.Length == 0 && (CoinController.coinUp5000 || CoinController.coins > coinsAtReward))
            {
                // Either sign is enough, the ledger's flag or a higher balance. Once written, the
                // text stops this test until the next showing.
                rewardLine.Text = RewardAdded;
            }

            if (Input.ButtonPressed(RewardCloseButton))
            {
                rewarded.Node.SetActive(false);
            }
        }

        // Texts and buttons come and go during play, so a spot that was free last frame may not be
        // now.
        if (bannerWanted)
        {
            PlaceBanner();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only going into a pause saves; coming back does not.
        if (paused)
        {
            service.SaveWait();
        }
    }

    protected override void OnApplicationQuit() => service.SaveWait();

    /// <summary>
    /// True when the coins cover one step, the exact price included, and at least one owned vehicle
    /// is below the top level.
    /// </summary>
    private static bool CanAffordUpgrade()
    {
        if (CoinController.coins < UpgradeCars.Price)
        {
            return false;
        }

        for (int v = 0; v < Vehicles.Count; v++)
        {
            if (Vehicles.Owned(v) && Vehicles.UpgradeLevel(v) < Vehicles.TopUpgradeLevel)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The next offer in turn that the player still lacks; the fallback when there is none.</summary>
    private static Offer Next(Offer[] list, ref int next, Offer fallback)
    {
        // Asks each offer at most once, starting after the last one taken. With 8 offers and next
        // at 6, if 6 is not wanted and 7 is, 7 is returned and next becomes 8, which wraps to
        // offer 0 on the following call.
        for (int i = 0; i < list.Length; i++)
        {
            var offer = list[next++ % list.Length];
            if (offer.Wanted())
            {
                return offer;
            }
        }

        return fallback;
    }

    /// <summary>
    /// Leaves the banner out, so a banner never keeps a full-screen card from opening.
    /// </summary>
    private bool CardShown() => InterstitialShown || RewardedShown;

    /// <summary>The banner goes to the first of its spots that covers no shown text or button, and away while none is free or it may not be up.</summary>
    private void PlaceBanner()
    {
        // a race is under way from "start" until its scene reloads; the start screen before it keeps the banner
        if (!service.BannerAllowed(PlayerController.canDrive && Runtime.All<StartRace>().Count > 0))
        {
            // The wish for a banner is kept, so it returns in the first frame the service allows
            // it and a spot is free.
            banner.Node.SetActive(false);
            return;
        }

        for (int k = 0; k < bannerSpots.Length; k++)
        {
            // Puts the preferred spot first and swaps spot 0 into its place. A first spot of 0
            // gives 0, 1, 2; a first spot of 1 gives 1, 0, 2.
            int spot = k == 0 ? bannerFirstSpot : k == bannerFirstSpot ? 0 : k;
            var (anchor, y) = bannerSpots[spot];
            // Tested on the rectangle the banner would take, before anything is moved.
            if (!CoversGame(BannerRect(anchor, y)))
            {
                // Moving walks the banner's whole node tree, so it is done only when the spot
                // changes.
                if (spot != bannerSpot)
                {
                    bannerSpot = spot;
                    banner.MoveTo(anchor, y);
                }

                banner.Node.SetActive(true);
                return;
            }
        }

        // The spot is remembered while hidden, so coming back to the same one needs no move.
        banner.Node.SetActive(false);
    }

    /// <summary>
    /// In canvas units with y growing downwards; y is the strip's centre measured from the anchored
    /// edge. Top with 55 covers 10 to 100, and Bottom with -55 covers from 100 to 10 above the
    /// lower edge. An anchor other than Top counts as Bottom.
    /// </summary>
    private static (float Left, float Top, float Right, float Bottom) BannerRect(UIAnchor anchor, float y)
    {
        float top = (anchor == UIAnchor.Top ? 0f : UIElement.CanvasHeight) + y - BannerHeight / 2;
        float left = (UIElement.CanvasWidth - BannerWidth) / 2;
        return (left, top, left + BannerWidth, top + BannerHeight);
    }

    /// <summary>
    /// Only buttons and labels count, not bare panels. A button counts even without a caption, a
    /// label only when it has text.
    /// </summary>
    private bool CoversGame((float Left, float Top, float Right, float Bottom) r)
    {
        var buttons = Runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (Covers(r, buttons[i]))
            {
                return true;
            }
        }

        var labels = Runtime.All<TextLabel>();
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].Text.Length > 0 && Covers(r, labels[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool Covers((float Left, float Top, float Right, float Bottom) r, UIElement e)
    {
        // Without the IsOurs test the banner would collide with its own line and hide itself.
        if (!e.Node.IsActiveAndStaying || IsOurs(e.Node))
        {
            return false;
        }

        const float margin = 8f;
        var (left, top, width, height) = e.CanvasRect;
        // Overlap on both axes, with the banner grown by the margin. For a strip ending at 100, a
        // text starting at 107 is covered and one starting at 108 is not.
        return left < r.Right + margin && r.Left - margin < left + width && top < r.Bottom + margin && r.Top - margin < top + height;
    }

    /// <summary>
    /// Climbs the parents to this component's own node, which is the root of all the cards.
    /// </summary>
    private bool IsOurs(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == Node)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Wanted is asked each time the offer's turn comes, so a purchase made since then counts.
    /// </summary>
    private sealed record Offer(string Headline, string Body, Func<bool> Wanted);

    /// <summary>One card's nodes: the panel, its texts, the test badge and the close button.</summary>
    private sealed class Card
    {
        private Card(SceneNode node, TextLabel headline, TextLabel? body, SceneNode badge, SceneNode? closeButton)
        {
            Node = node;
            Headline = headline;
            Body = body;
            Badge = badge;
            CloseButton = closeButton;
        }

        public SceneNode Node { get; }

        public TextLabel Headline { get; }

        /// <summary>
        /// Null on a banner, and Show uses that to tell a banner from a full-screen card.
        /// </summary>
        public TextLabel? Body { get; }

        public SceneNode Badge { get; }

        /// <summary>
        /// Null on a banner; the two full-screen cards have one, which the code above relies on.
        /// </summary>
        public SceneNode? CloseButton { get; }

        public void Show(string headline, string body, bool testMode)
        {
            Headline.Text = headline;
            if (Body is not null)
            {
                Body.Text = body;
            }

            // The badge needs both the caller's test mode and the service's switch.
            testMode &= HouseAdService.BadgesTestAds;
            Badge.SetActive(testMode);
            if (Body is null)
            {
                // a banner's line takes the whole strip unless the test badge needs its left end
                Headline.x = testMode ? 80f : 0f;
                // With the badge the line is 700 wide around 80, from -270 to 430, which clears
                // the badge's right edge at -290.
                Headline.width = testMode ? BannerWidth - 200f : BannerWidth - 40f;
            }

            Node.SetActive(true);
        }

        /// <summary>Puts every part of a banner at a spot.</summary>
        public void MoveTo(UIAnchor anchor, float y) => MoveTo(Node, anchor, y);

        /// <summary>
        /// Sets anchor and y on every element below the node but leaves x alone, so the badge stays
        /// at the left end. A banner part with a y of its own would lose it here.
        /// </summary>
        private static void MoveTo(SceneNode node, UIAnchor anchor, float y)
        {
            for (int i = 0; i < node.Components.Count; i++)
            {
                if (node.Components[i] is UIElement element)
                {
                    element.anchor = anchor;
                    element.y = y;
                }
            }

            for (int i = 0; i < node.Children.Count; i++)
            {
                MoveTo(node.Children[i], anchor, y);
            }
        }

        public static Card FullScreen(SceneNode root, string name, Color color, string button, string caption)
        {
            var node = Child(root, name);
            node.AddComponent(new UIPanel { fullScreen = true, modal = true, color = color, layer = CardLayer, transition = PanelTransition.Fade, transitionSeconds = 0.25f });
            Child(node, "Tag").AddComponent(new TextLabel { text = "TorqueDash presents", fontSize = 36f, color = new Color(0.7f, 0.8f, 1f), y = -300f, width = 1200f, height = 60f, layer = CardLayer + 1 });
            var headline = Label(node, "Headline", "", 110f, Color.White, 0f, -120f, 1600f, 150f, CardLayer + 1);
            var body = Label(node, "Body", "", 48f, new Color(0.85f, 0.9f, 1f), 0f, 60f, 1500f, 90f, CardLayer + 1);
            var badge = TestBadge(node, UIAnchor.TopLeft, 130f, 70f, CardLayer + 3);
            var close = Child(node, "Close");
            close.AddComponent(new UIButton { button = button, caption = caption, shortcut = "Escape", anchor = UIAnchor.TopRight, x = -170f, y = 80f, width = 260f, height = 90f, fontSize = 44f, layer = CardLayer + 2, color = new Color(0.9f, 0.3f, 0.2f, 0.95f) });

            // once the card can close, a click anywhere on it closes it too
            Child(close, "Anywhere").AddComponent(new UIButton { button = button, caption = "", color = new Color(0f, 0f, 0f, 0f), width = UIElement.CanvasWidth, height = UIElement.TallestCanvasHeight, layer = CardLayer + 1 });
            // The click area is a child of this node, so one SetActive governs both ways of
            // clicking the card shut.
            close.SetActive(false);
            return new Card(node, headline, body, badge, close);
        }

        public static Card Banner(SceneNode root)
        {
            var node = Child(root, "Banner");
            node.AddComponent(new UIPanel { anchor = UIAnchor.Bottom, y = -55f, width = BannerWidth, height = BannerHeight, color = new Color(0.98f, 0.78f, 0.15f, 0.95f), layer = BannerLayer });
            // the test badge sits inside the strip's left end, the line beside it
            var line = Label(node, "Line", "", 34f, new Color(0.1f, 0.1f, 0.1f), 80f, 0f, BannerWidth - 200f, BannerHeight - 10f, BannerLayer + 1);
            // Half the strip less 85 is 365 left of centre; at 150 wide the badge runs from -440
            // to -290, inside the strip's edge at -450.
            var badge = TestBadge(node, UIAnchor.Bottom, -(BannerWidth / 2 - 85f), -55f, BannerLayer + 2);
            var card = new Card(node, line, null, badge, null);
            // Label sets no anchor and the line was given y 0, so this brings it onto the strip.
            card.MoveTo(UIAnchor.Bottom, -55f);
            return card;
        }

        public static TextLabel Label(SceneNode parent, string name, string text, float size, Color color, float x, float y, float width, float height, int layer) =>
            Child(parent, name).AddComponent(new TextLabel { text = text, fontSize = size, color = color, x = x, y = y, width = width, height = height, layer = layer, align = 0 });

        private static SceneNode TestBadge(SceneNode parent, UIAnchor anchor, float x, float y, int layer)
        {
            var badge = Child(parent, "TestBadge");
            // Panel and text get the same anchor and position, since each element holds its own
            // place on the canvas.
            badge.AddComponent(new UIPanel { anchor = anchor, x = x, y = y, width = 150f, height = 64f, color = new Color(0.85f, 0.1f, 0.1f, 1f), layer = layer });
            Child(badge, "Text").AddComponent(new TextLabel { text = "TEST", anchor = anchor, x = x, y = y, width = 150f, height = 64f, fontSize = 40f, color = Color.White, layer = layer + 1 });
            return badge;
        }

        private static SceneNode Child(SceneNode parent, string name)
        {
            var node = new SceneNode(name);
            parent.AddChild(node);
            // Nodes directly under the root are the cards, and they start hidden. The test goes by
            // the name given in Build, so both have to change together.
            if (parent.Name == "HouseAds")
            {
                node.SetActive(false);
            }

            return node;
        }
    }
}
