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

            standings?.SetActive(show);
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
        float left = view.X * UIElement.CanvasWidth;
        float top = view.Y * UIElement.CanvasHeight;
        float w = view.Width * UIElement.CanvasWidth;
        float h = view.Height * UIElement.CanvasHeight;
        var node = new SceneNode("Standings");
        Node.AddChild(node);
        Panel(node, "Back", left + w / 2, top + h / 2, w, h, new Color(0.05f, 0.07f, 0.12f, 1f), 39);
        standingsClock = Label(node, "Clock", "", left + w / 2, top + 90, 400, 90, 72, Color.White, 41);
        for (int k = 0; k < standingRows.Length; k++)
        {
            float y = top + 200 + k * 100;
            var mark = Panel(node, "Mark" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), left + w / 2 - 160, y, 60, 60, Color.White, 41);
            var name = Label(node, "Name" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", left + w / 2 + 40, y, 300, 80, 56, Color.White, 42);
            standingRows[k] = (mark, name);
        }

        standings = node;
        node.SetActive(false);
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

    private PlayerHud BuildView(CouchPlayer player, ViewRect view, int count)
    {
        float left = view.X * UIElement.CanvasWidth;

        // the views along the top of the screen keep the race's own RESTART and MENU buttons clear
        float inset = view.Y == 0f ? TopButtonsHeight : 0f;
        float top = view.Y * UIElement.CanvasHeight + inset;
        float w = view.Width * UIElement.CanvasWidth;
        float h = view.Height * UIElement.CanvasHeight - inset;
        float scale = MathF.Min(w / UIElement.CanvasWidth, h / UIElement.CanvasHeight) * 2f;
        scale = Math.Clamp(scale, 0.6f, 1f);
        bool safe = player.Seat.ColourBlind;
        var colour = CouchPaint.Colour(player.Number, safe);

        var live = new SceneNode("View" + player.Number);
        Node.AddChild(live);
        var hud = new PlayerHud { Player = player, Live = live };

        // the player's name and place, top left of the view
        Panel(live, "Tag", left + 50 * scale, top + 40 * scale, 70 * scale, 50 * scale, colour, 40);
        Label(live, "Name", CouchText.Player(player.Number), left + 50 * scale, top + 40 * scale, 70 * scale, 50 * scale, 34 * scale, Color.White, 41);
        hud.Place = Label(live, "Place", "", left + 250 * scale, top + 40 * scale, 300 * scale, 50 * scale, 36 * scale, Color.White, 41);

        // the clock, top right; the speed, bottom left
        hud.Clock = Label(live, "Clock", "", left + w - 110 * scale, top + 40 * scale, 200 * scale, 56 * scale, 44 * scale, Color.White, 41);
        hud.Speed = Label(live, "Speed", "", left + 120 * scale, top + h - 40 * scale, 220 * scale, 50 * scale, 34 * scale, Color.White, 41);

        // the bar from start to finish with every player's marker
        hud.BarWidth = w * BarWidthShare;
        hud.BarLeft = left + (w - hud.BarWidth) / 2;
        float barY = top + 100 * scale;
        Panel(live, "BarBack", left + w / 2, barY, hud.BarWidth + 16, 22 * scale, new Color(0f, 0f, 0f, 0.55f), 40);
        Panel(live, "Finish", hud.BarLeft + hud.BarWidth, barY, 6, 34 * scale, Color.White, 41);
        hud.Marks = new UIPanel[count];
        for (int k = 0; k < count; k++)
        {
            var other = race.Players[k];
            bool mine = other == player;
            hud.Marks[k] = Panel(live, "Mark" + other.Number, hud.BarLeft, barY, (mine ? 16 : 10) * scale, (mine ? 36 : 24) * scale,
                CouchPaint.Colour(other.Number, safe), mine ? 43 : 42);
        }

        if (race.Setup.Opponent)
        {
            hud.OpponentMark = Panel(live, "OpponentMark", hud.BarLeft, barY, 10 * scale, 24 * scale, safe ? new Color(0.6f, 0.6f, 0.6f) : new Color(0.25f, 0.25f, 0.25f), 42);
        }

        // messages in the middle of the view
        hud.Message = Label(live, "Message", "", left + w / 2, top + h * 0.38f, w * 0.9f, 90 * scale, 64 * scale, safe ? UiPalette.Shown(new Color(1f, 0.35f, 0.24f)) : new Color(1f, 0.85f, 0.3f), 44);

        // the player's own drive button, bottom right: clickable, and pressed by their key
        var drive = new SceneNode("Drive");
        drive.AddComponent(new UIButton
        {
            button = player.Seat.DriveButton,
            caption = CouchText.Player(player.Number),
            anchor = UIAnchor.TopLeft,
            x = left + w - 110 * scale,
            y = top + h - 70 * scale,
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

    private static TextLabel Label(SceneNode parent, string name, string text, float x, float y, float width, float height, float size, Color colour, int layer)
    {
        var node = new SceneNode(name);
        var label = node.AddComponent(new TextLabel { text = text, anchor = UIAnchor.TopLeft, x = x, y = y, width = width, height = height, fontSize = size, color = colour, layer = layer });
        parent.AddChild(node);
        return label;
    }

    private static UIPanel Panel(SceneNode parent, string name, float x, float y, float width, float height, Color colour, int layer)
    {
        var node = new SceneNode(name);
        var panel = node.AddComponent(new UIPanel { anchor = UIAnchor.TopLeft, x = x, y = y, width = width, height = height, color = colour, layer = layer });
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
