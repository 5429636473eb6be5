/*
 * Builds two full-screen cards and a banner once, then reuses them by switching their nodes on and
 * off, so a node's active flag is the record of what is on screen. Build must run first, since it
 * fills the fields the other methods read. ShowInterstitial and ShowRewarded put texts into a
 * card, activate it and store a deadline in ticks. Update compares that deadline with Time.Ticks,
 * reveals the close button and hides the card when its button is pressed. Closing raises no event:
 * InterstitialShown or RewardedShown simply turns false.
 */
using System.Globalization;
using TorqueDash.Engine;

namespace TorqueDash.Game;

/// <summary>
/// Shows the house ad cards that <see cref="HouseAdService"/> asks for: it times the interstitial's close
/// button and the rewarded video's countdown and closes a card on its button. One card at a time.
/// </summary>
public sealed class HouseAdPresenter : Component
{
    public const string CloseButton = "houseAdClose";
    public const string RewardCloseButton = "houseAdRewardClose";

    private const int CardLayer = 1000;

    // the game's own vehicles and modes, shown in turn
    private static readonly (string Headline, string Body)[] offers =
    {
        ("Monster Box Truck", "The biggest wheels in the garage. 50000 coins."),
        ("Fiesta", "Small, quick and yours for 10000 coins."),
        ("Party Mode", "The forest party race: pick it in the mode selector."),
        ("Desert", "Sand, ramps and a rival who never lifts off."),
        ("More torque", "Three upgrade steps of 1250 coins for every vehicle."),
        ("Monster Jeep", "Climb anything. 25000 coins in the garage."),
    };

    private static readonly string[] bannerLines =
    {
        "TorqueDash garage: the Box Truck is 5000 coins",
        "Win races, earn coins, unlock the Monster Jeep",
        "New: Party Mode in the forest",
    };

    private HouseAdService service = null!;
    private Card interstitial = null!;
    private Card rewarded = null!;
    private Card banner = null!;
    private TextLabel countdown = null!;
    /// <summary>
    /// Indexed by whole seconds left, with the finished text at 0; filled once in Build, so a
    /// running countdown formats no strings.
    /// </summary>
    private string[] countdownTexts = Array.Empty<string>();
    private long closeAtTick;
    private long rewardEndTick;
    /// <summary>
    /// The second whose text is on the label, kept so Update touches the label and the close button
    /// only when it changes.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Shared by both full-screen cards, so an interstitial followed by a rewarded card shows two
    /// successive offers.
    /// </summary>
    private int nextOffer;
    private int nextBannerLine;

    public bool InterstitialShown => interstitial.Node.ActiveSelf;

    public bool RewardedShown => rewarded.Node.ActiveSelf;

    public bool BannerShown => banner.Node.ActiveSelf;

    internal static SceneNode Build(HouseAdService service, out HouseAdPresenter presenter)
    {
        var root = new SceneNode("HouseAds");
        presenter = root.AddComponent(new HouseAdPresenter { service = service });
        presenter.interstitial = Card.FullScreen(root, "Interstitial", new Color(0.05f, 0.08f, 0.16f, 0.97f), CloseButton, "Close");
        presenter.rewarded = Card.FullScreen(root, "RewardedVideo", new Color(0.10f, 0.05f, 0.14f, 0.97f), RewardCloseButton, "Collect");
        presenter.countdown = Card.Label(presenter.rewarded.Node, "Countdown", "", 56f, new Color(1f, 0.85f, 0.2f), 0f, 300f, 900f, 90f, CardLayer + 1);
        presenter.banner = Card.Banner(root);

        // One slot more than the seconds, because both ends count: 5 seconds need texts 0 to 5.
        // RewardSeconds must not be negative; at -1 the array is empty and the write to slot 0
        // throws.
        presenter.countdownTexts = new string[service.RewardSeconds + 1];
        for (int s = 1; s <= service.RewardSeconds; s++)
        {
            presenter.countdownTexts[s] = "Reward in " + s.ToString(CultureInfo.InvariantCulture);
        }

        presenter.countdownTexts[0] = "Reward granted";
        return root;
    }

    internal void ShowInterstitial(bool testMode)
    {
        // A request made while a full-screen card is up is dropped, not queued, and returns before
        // nextOffer moves, so no offer is skipped.
        if (CardShown())
        {
            return;
        }

        // The remainder wraps the turn: with six offers the seventh card takes index 6 % 6 = 0,
        // the first again.
        var offer = offers[nextOffer++ % offers.Length];
        interstitial.Show(offer.Headline, offer.Body, testMode);
        closeAtTick = Time.Ticks + GameTime.ToTicks(service.CloseDelaySeconds);
        // The card is reused, so its button may still be active from the last showing and must be
        // set each time. With a delay of 0 the deadline is already reached and the button shows at
        // once; otherwise Update reveals it.
        interstitial.CloseButton!.SetActive(closeAtTick <= Time.Ticks);
    }

    internal void ShowRewarded(bool testMode)
    {
        if (CardShown())
        {
            return;
        }

        var offer = offers[nextOffer++ % offers.Length];
        rewarded.Show(offer.Headline, offer.Body, testMode);
        rewardEndTick = Time.Ticks + GameTime.ToTicks(service.RewardSeconds);
        // Starts the label at the full count. The index below is not clamped, so RewardSeconds
        // must not grow beyond the value Build sized the array with.
        shownSecond = service.RewardSeconds;
        countdown.Text = countdownTexts[shownSecond];
        rewarded.CloseButton!.SetActive(false);
    }

    /// <summary>
    /// Does not ask CardShown, so a banner can come up while a full-screen card is open; calling
    /// again replaces the line of a banner already showing.
    /// </summary>
    internal void ShowBanner(BannerPosition position, bool testMode)
    {
        var panel = banner.Node.GetComponent<UIPanel>()!;
        panel.anchor = position == BannerPosition.TopCenter ? UIAnchor.Top : UIAnchor.Bottom;
        panel.y = position == BannerPosition.TopCenter ? 50f : -50f;
        banner.Show(bannerLines[nextBannerLine++ % bannerLines.Length], "", testMode);
    }

    protected override void Update()
    {
        if (InterstitialShown)
        {
            if (!interstitial.CloseButton!.ActiveSelf && Time.Ticks >= closeAtTick)
            {
                interstitial.CloseButton.SetActive(true);
            }

            if (Input.ButtonPressed(CloseButton))
            {
                interstitial.Node.SetActive(false);
            }
        }

        if (RewardedShown)
        {
            long left = rewardEndTick - Time.Ticks;
            // Rounds up, so 0 appears only once the time has fully run out. At 60 ticks per
            // second, 61 ticks left give (61 + 59) / 60 = 2, 60 give 1, 1 still gives 1, and 0 or
            // less gives 0.
            int second = left <= 0 ? 0 : (int)((left + GameTime.TicksPerSecond - 1) / GameTime.TicksPerSecond);
            if (second != shownSecond)
            {
                shownSecond = second;
                countdown.Text = countdownTexts[Math.Min(second, countdownTexts.Length - 1)];
                // Runs only when the second changes, so the button stays hidden through the
                // countdown and appears on the step to 0.
                rewarded.CloseButton!.SetActive(second == 0);
            }

            if (Input.ButtonPressed(RewardCloseButton))
            {
                rewarded.Node.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The banner is left out on purpose of the check: it never blocks a full-screen card.
    /// </summary>
    private bool CardShown() => InterstitialShown || RewardedShown;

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

        public TextLabel? Body { get; }

        public SceneNode Badge { get; }

        /// <summary>
        /// Null for the banner, so only the two cards made by FullScreen may be used with the
        /// null-forgiving access in the presenter.
        /// </summary>
        public SceneNode? CloseButton { get; }

        public void Show(string headline, string body, bool testMode)
        {
            // Texts and badge are set before the node is activated, so a reused card does not come
            // up with its previous offer.
            Headline.Text = headline;
            if (Body is not null)
            {
                Body.Text = body;
            }

            Badge.SetActive(testMode);
            Node.SetActive(true);
        }

        public static Card FullScreen(SceneNode root, string name, Color color, string button, string caption)
        {
            var node = Child(root, name);
            node.AddComponent(new UIPanel { fullScreen = true, modal = true, color = color, layer = CardLayer, transition = PanelTransition.Fade, transitionSeconds = 0.25f });
            Child(node, "Tag").AddComponent(new TextLabel { text = "TorqueDash presents", fontSize = 36f, color = new Color(0.7f, 0.8f, 1f), y = -300f, width = 1200f, height = 60f, layer = CardLayer + 1 });
            var headline = Label(node, "Headline", "", 110f, Color.White, 0f, -120f, 1600f, 150f, CardLayer + 1);
            var body = Label(node, "Body", "", 48f, new Color(0.85f, 0.9f, 1f), 0f, 60f, 1500f, 90f, CardLayer + 1);
            var badge = TestBadge(node, UIAnchor.TopLeft, 130f, 70f);
            var close = Child(node, "Close");
            close.AddComponent(new UIButton { button = button, caption = caption, shortcut = "Escape", anchor = UIAnchor.TopRight, x = -170f, y = 80f, width = 260f, height = 90f, fontSize = 44f, layer = CardLayer + 2, color = new Color(0.9f, 0.3f, 0.2f, 0.95f) });
            // Hidden until the presenter's timing allows closing.
            close.SetActive(false);
            return new Card(node, headline, body, badge, close);
        }

        public static Card Banner(SceneNode root)
        {
            var node = Child(root, "Banner");
            node.AddComponent(new UIPanel { anchor = UIAnchor.Bottom, y = -50f, width = 900f, height = 90f, color = new Color(0.98f, 0.78f, 0.15f, 0.95f), layer = CardLayer - 10 });
            var line = Label(node, "Line", "", 34f, new Color(0.1f, 0.1f, 0.1f), 0f, 0f, 860f, 80f, CardLayer - 9);
            // Label takes no anchor, so the line is given the panel's starting anchor and offset
            // here.
            line.anchor = UIAnchor.Bottom;
            line.y = -50f;
            var badge = TestBadge(node, UIAnchor.Bottom, -490f, -50f);
            return new Card(node, line, null, badge, null);
        }

        public static TextLabel Label(SceneNode parent, string name, string text, float size, Color color, float x, float y, float width, float height, int layer) =>
            Child(parent, name).AddComponent(new TextLabel { text = text, fontSize = size, color = color, x = x, y = y, width = width, height = height, layer = layer, align = 0 });

        private static SceneNode TestBadge(SceneNode parent, UIAnchor anchor, float x, float y)
        {
            var badge = Child(parent, "TestBadge");
            badge.AddComponent(new UIPanel { anchor = anchor, x = x, y = y, width = 150f, height = 64f, color = new Color(0.85f, 0.1f, 0.1f, 1f), layer = CardLayer + 3 });
            // Repeats the panel's anchor, offset and size so the word lies over it; change both
            // together.
            Child(badge, "Text").AddComponent(new TextLabel { text = "TEST", anchor = anchor, x = x, y = y, width = 150f, height = 64f, fontSize = 40f, color = Color.White, layer = CardLayer + 4 });
            return badge;
        }

        private static SceneNode Child(SceneNode parent, string name)
        {
            var node = new SceneNode(name);
            parent.AddChild(node);
            // Matches the root name given in Build, so the cards start hidden while their own
            // children stay active and appear with them. If the two names differed, the cards
            // would start active and CardShown would turn every full-screen request away.
            if (parent.Name == "HouseAds")
            {
                node.SetActive(false);
            }

            return node;
        }
    }
}
