using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Hud;

namespace TorqueDash.Game.Couch;

/// <summary>
/// Each player's HUD inside their view: their place, a progress bar with every player's marker (and the opponent's),
/// the clock from "Go!", their speed, their messages (false start, crash, finish) and their own on-screen drive
/// button. The countdown stays the scene's own, one in the middle for all. Texts come from tables made once.
/// </summary>
public sealed class CouchHud : Component
{
    private const float BarWidthShare = 0.7f;

    /// <summary>Canvas height of the strip at the top of the screen where the race's RESTART and MENU buttons sit.</summary>
    private const float TopButtonsHeight = 110f;

    internal CouchRace race = null!;

    private readonly List<PlayerHud> huds = new();
    private SceneNode startPrompt = null!;
    private bool built;
    private SceneNode? standings;
    private SceneNode? standingsLive;
    private TextLabel? standingsClock;
    private readonly (UIPanel Mark, TextLabel Name)[] standingRows = new (UIPanel, TextLabel)[3];
    private TextLabel? raceNumber;
    private string raceText = "";
    private bool shown;

    /// <summary>Two players one above the other rather than side by side.</summary>
    public bool Stacked { get; private set; }

    /// <summary>The root of every HUD piece; hidden until the start press.</summary>
    public SceneNode Live { get; private set; } = null!;

    public TextLabel PlaceText(int number) => huds[number - 1].Place;

    public TextLabel MessageText(int number) => huds[number - 1].Message;

    protected override void Start()
    {
        Stacked = CouchLayout.StackedSetting(Runtime);
        startPrompt = FindHud("StartPrompt") ?? Node;
        raceNumber = FindHud("RaceNum")?.GetComponent<TextLabel>();
        raceText = "Race " + race.Setup.Course.Race.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!built)
        {
            if (race.Players.Count == 0)
            {
                return;
            }

            Build();
        }

        bool show = !startPrompt.ActiveSelf || startPrompt == Node;
        if (show != shown)
        {
            shown = show;
            for (int i = 0; i < huds.Count; i++)
            {
                huds[i].Live.SetActive(show);
            }

            standingsLive?.SetActive(show);
        }

        // the race number names the course raced, not the mode's counter (the label's own text comes 0.75 s in)
        if (raceNumber is not null && startPrompt.ActiveSelf && !ReferenceEquals(raceNumber.Text, raceText))
        {
            raceNumber.Text = raceText;
        }

        var clock = HudText.Clock(race.ElapsedTicks);
        UpdateStandings(clock);
        int count = race.Players.Count;
        for (int i = 0; i < huds.Count; i++)
        {
            var hud = huds[i];
            var player = hud.Player;
            hud.Place.Text = CouchText.Place(race.PlaceOf(player), count);
            hud.Clock.Text = player.FinishTicks >= 0 ? HudText.Clock(player.FinishTicks) : clock;
            hud.Speed.Text = HudText.Speed(player.Speed);
            hud.Message.Text = player.Message;
            for (int k = 0; k < hud.Marks.Length; k++)
            {
                hud.Marks[k].x = hud.BarLeft + hud.BarWidth * race.Progress(race.Players[k]);
            }

            if (hud.OpponentMark is { } mark)
            {
                var opponent = race.Opponent ?? FirstOpponent();
                bool on = opponent is not null && opponent.ActiveInHierarchy && race.Course is not null;
                if (on)
                {
                    mark.x = hud.BarLeft + hud.BarWidth * race.Course!.Progress(opponent!.Position);
                }

                if (mark.Node.ActiveSelf != on)
                {
                    mark.Node.SetActive(on);
                }
            }
        }
    }

    private SceneNode? FirstOpponent() => race.Setup.Opponent ? Runtime.FindActiveWithTag("AI") : null;

    private void Build()
    {
        built = true;
        int count = race.Players.Count;
        for (int i = 0; i < count; i++)
        {
            huds.Add(BuildView(race.Players[i], CouchLayout.View(i, count, Stacked), count));
        }

        if (count == 3)
        {
            BuildStandings(CouchLayout.View(3, 4, Stacked));
        }
    }

    // three players leave the fourth quadrant free: it shows the order and the clock for everyone
    private void BuildStandings(ViewRect view)
    {
        var region = Region(view);
        var node = new SceneNode("Standings");
        Node.AddChild(node);

        // the backing fills the quadrant whatever the UI scale, under everything (the start panel reaches into it)
        var back = Panel(node, "Back", region, UIAnchor.Center, 0, 0, view.Width * UIElement.CanvasWidth, view.Height * UIElement.CanvasHeight, new Color(0.05f, 0.07f, 0.12f, 1f), 1);
        back.followsUiScale = false;
        // the backing shows from the start screen on, so the quadrant is never a bare sky; the order with the HUD
        var live = new SceneNode("Live");
        node.AddChild(live);
        standingsClock = Label(live, "Clock", "", region, UIAnchor.Top, 0, 90, 400, 90, 72, Color.White, 41);
        for (int k = 0; k < standingRows.Length; k++)
        {
            float y = 200 + k * 100;
            var mark = Panel(live, "Mark" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), region, UIAnchor.Top, -160, y, 60, 60, Color.White, 41);
            var name = Label(live, "Name" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", region, UIAnchor.Top, 40, y, 300, 80, 56, Color.White, 42);
            standingRows[k] = (mark, name);
        }

        standings = node;
        standingsLive = live;
        live.SetActive(false);
    }

    private void UpdateStandings(string clock)
    {
        if (standings is null)
        {
            return;
        }

        standingsClock!.Text = clock;
        for (int i = 0; i < race.Players.Count && i < standingRows.Length; i++)
        {
            var player = race.Players[i];
            int place = race.PlaceOf(player);
            if (place >= 1 && place <= standingRows.Length)
            {
                var (mark, name) = standingRows[place - 1];
                mark.color = CouchPaint.Of(player.Number, race.Setup);
                name.Text = CouchText.Player(player.Number);
            }
        }
    }

    // every piece is anchored to a corner or edge of the player's view, so it stays there as the window changes
    // shape and grows about it with the UI scale
    private PlayerHud BuildView(CouchPlayer player, ViewRect view, int count)
    {
        var region = Region(view);

        // the views along the top of the screen keep the race's own RESTART and MENU buttons clear
        float inset = view.Y == 0f ? TopButtonsHeight : 0f;
        float w = view.Width * UIElement.CanvasWidth;
        float h = view.Height * UIElement.CanvasHeight - inset;
        // sized by the whole view, so the top views' HUDs match the others' in spite of the strip they leave free
        float scale = MathF.Min(view.Width, view.Height) * 2f;
        scale = Math.Clamp(scale, 0.6f, 1f);
        bool safe = player.Seat.ColourBlind;
        var colour = CouchPaint.Colour(player.Number, safe);

        // the drive button sits at the screen's outer edge: a left-hand view's in its bottom left corner, where the
        // start panel in the middle of the screen never covers it; the speed takes the other corner
        bool leftHand = view.X == 0f && view.Width < 1f;
        var driveCorner = leftHand ? UIAnchor.BottomLeft : UIAnchor.BottomRight;
        var speedCorner = leftHand ? UIAnchor.BottomRight : UIAnchor.BottomLeft;
        float driveX = (leftHand ? 110 : -110) * scale;
        float speedX = (leftHand ? -120 : 120) * scale;

        var live = new SceneNode("View" + player.Number);
        Node.AddChild(live);
        var hud = new PlayerHud { Player = player, Live = live };

        // the player's name and place, top left of the view
        float rowY = inset + 40 * scale;
        Panel(live, "Tag", region, UIAnchor.TopLeft, 50 * scale, rowY, 70 * scale, 50 * scale, colour, 40);
        Label(live, "Name", CouchText.Player(player.Number), region, UIAnchor.TopLeft, 50 * scale, rowY, 70 * scale, 50 * scale, 34 * scale, Color.White, 41);
        hud.Place = Label(live, "Place", "", region, UIAnchor.TopLeft, 250 * scale, rowY, 300 * scale, 50 * scale, 36 * scale, Color.White, 41);

        // the clock, top right; the speed, at the bottom on the inner side
        hud.Clock = Label(live, "Clock", "", region, UIAnchor.TopRight, -110 * scale, rowY, 200 * scale, 56 * scale, 44 * scale, Color.White, 41);
        hud.Speed = Label(live, "Speed", "", region, speedCorner, speedX, -40 * scale, 220 * scale, 50 * scale, 34 * scale, Color.White, 41);

        // the bar from start to finish with every player's marker, centred in the view
        hud.BarWidth = w * BarWidthShare;
        hud.BarLeft = -hud.BarWidth / 2;
        float barY = inset + 100 * scale;
        Panel(live, "BarBack", region, UIAnchor.Top, 0, barY, hud.BarWidth + 16, 22 * scale, new Color(0f, 0f, 0f, 0.55f), 40);
        Panel(live, "Finish", region, UIAnchor.Top, hud.BarLeft + hud.BarWidth, barY, 6, 34 * scale, Color.White, 41);
        hud.Marks = new UIPanel[count];
        for (int k = 0; k < count; k++)
        {
            var other = race.Players[k];
            bool mine = other == player;
            hud.Marks[k] = Panel(live, "Mark" + other.Number, region, UIAnchor.Top, hud.BarLeft, barY, (mine ? 16 : 10) * scale, (mine ? 36 : 24) * scale,
                CouchPaint.Colour(other.Number, safe), mine ? 43 : 42);
        }

        if (race.Setup.Opponent)
        {
            hud.OpponentMark = Panel(live, "OpponentMark", region, UIAnchor.Top, hud.BarLeft, barY, 10 * scale, 24 * scale, safe ? new Color(0.6f, 0.6f, 0.6f) : new Color(0.25f, 0.25f, 0.25f), 42);
        }

        // messages a little above the middle of the view, below the strip at its top
        float messageY = inset + h * 0.38f - (h + inset) / 2;
        hud.Message = Label(live, "Message", "", region, UIAnchor.Center, 0, messageY, w * 0.9f, 90 * scale, 64 * scale, safe ? UiPalette.Shown(new Color(1f, 0.35f, 0.24f)) : new Color(1f, 0.85f, 0.3f), 44);

        // the player's own drive button: clickable, and pressed by their key
        var drive = new SceneNode("Drive");
        drive.AddComponent(new UIButton
        {
            button = player.Seat.DriveButton,
            caption = CouchText.Player(player.Number),
            anchor = driveCorner,
            Region = region,
            x = driveX,
            y = -70 * scale,
            width = 180 * scale,
            height = 110 * scale,
            fontSize = 40 * scale,
            color = new Color(colour.R, colour.G, colour.B, 0.85f),
            layer = 45,
        });
        Node.AddChild(drive);
        hud.Drive = drive;
        live.SetActive(false);
        return hud;
    }

    private static UiRegion Region(ViewRect view) => new(view.X, view.Y, view.Width, view.Height);

    private static TextLabel Label(SceneNode parent, string name, string text, UiRegion region, UIAnchor anchor, float x, float y, float width, float height, float size, Color colour, int layer)
    {
        var node = new SceneNode(name);
        var label = node.AddComponent(new TextLabel { text = text, Region = region, anchor = anchor, x = x, y = y, width = width, height = height, fontSize = size, color = colour, layer = layer });
        parent.AddChild(node);
        return label;
    }

    private static UIPanel Panel(SceneNode parent, string name, UiRegion region, UIAnchor anchor, float x, float y, float width, float height, Color colour, int layer)
    {
        var node = new SceneNode(name);
        var panel = node.AddComponent(new UIPanel { Region = region, anchor = anchor, x = x, y = y, width = width, height = height, color = colour, layer = layer });
        parent.AddChild(node);
        return panel;
    }

    private SceneNode? FindHud(string name)
    {
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == "HUD" && roots[i].Find(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private sealed class PlayerHud
    {
        public CouchPlayer Player = null!;
        public SceneNode Live = null!;
        public SceneNode Drive = null!;
        public TextLabel Place = null!;
        public TextLabel Clock = null!;
        public TextLabel Speed = null!;
        public TextLabel Message = null!;
        public UIPanel[] Marks = [];
        public UIPanel? OpponentMark;
        public float BarLeft;
        public float BarWidth;
    }
}
