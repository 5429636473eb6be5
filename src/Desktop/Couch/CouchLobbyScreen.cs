using System.Globalization;
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using Color = TorqueDash.Engine.Rendering.Color;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Couch;

/// <summary>
/// The couch lobby, opened by "Couch race" in the mode selector. Every key but the arrows, Esc, Backspace and the
/// F-keys (and the race's restart and pause keys), both mouse buttons (the left one away from the lobby's rows) and each pad's A is a player's button: an
/// unused one joins the next player and lights their slot; a tap steps that player's vehicle, holding it 2 s leaves.
/// The rows (arrows, a pad's D-pad or the mouse) pick the course, the opponent, the two-player split and each
/// player's vehicle, toggle drive, colours and button; "RACE!" starts. Enter and Space are players' buttons here, so
/// rows change with Left / Right instead.
/// </summary>
internal sealed class CouchLobbyScreen
{
    private const string Hint = "Your own button joins (hold it 2 s to leave)   Up / Down: choose   Left / Right: change   Esc: back";

    private const string Waiting = "...";

    private static readonly KeyboardKey[] notPlayers =
    [
        KeyboardKey.Null, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Escape, KeyboardKey.Backspace,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.F1, KeyboardKey.F2, KeyboardKey.F3, KeyboardKey.F4, KeyboardKey.F5, KeyboardKey.F6,
        KeyboardKey.F7, KeyboardKey.F8, KeyboardKey.F9, KeyboardKey.F10, KeyboardKey.F11, KeyboardKey.F12,
    ];

    private static readonly KeyboardKey[] playerKeys = [.. Enum.GetValues<KeyboardKey>().Distinct().Where(k => Array.IndexOf(notPlayers, k) < 0)];

    private readonly GameRuntime runtime;
    private readonly InputMapper input;
    private readonly CouchControls controls;
    private readonly GameSettings settings;
    private readonly MenuOverlay overlay;
    private readonly List<MenuRow> rows = new();
    private readonly MenuScreen screen;
    private readonly SceneNode slots;
    private readonly Slot[] cards = new Slot[CouchSetup.MaxPlayers];
    private CouchLobby<CouchKey> lobby = new(CouchVehicles.Owned);
    private List<CouchCourse> courses = new();
    private int course;
    private bool opponent;
    private int shownSeats = -1;

    public CouchLobbyScreen(GameRuntime runtime, InputMapper input, CouchControls controls, GameSettings settings)
    {
        this.runtime = runtime;
        this.input = input;
        this.controls = controls;
        this.settings = settings;
        overlay = new MenuOverlay(runtime) { Hint = Hint };

        // the overlay's root is named as the window menus' own; this one is the lobby's
        runtime.Roots[^1].Name = "CouchLobbyMenu";
        screen = new MenuScreen("", rows);
        slots = new SceneNode("CouchLobby");
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = new Slot(slots, i);
        }

        runtime.AddRoot(slots);
        slots.SurviveSceneLoads();
        slots.SetActive(false);
    }

    public bool IsOpen => overlay.IsOpen;

    /// <summary>The players joined so far.</summary>
    public CouchLobby<CouchKey> Lobby => lobby;

    public void Open()
    {
        lobby = new CouchLobby<CouchKey>(CouchVehicles.Owned);
        courses = CouchCourse.AllReached();
        course = courses.Count; // "Random"
        shownSeats = -1;
        BuildRows();
        overlay.Open(screen, freeze: false);
        slots.SetActive(true);
        Show();
    }

    public void Close()
    {
        overlay.Close();
        slots.SetActive(false);
    }

    /// <summary>One frame, after the game's.</summary>
    public void Update(float seconds)
    {
        if (!overlay.IsOpen)
        {
            var requests = runtime.All<CouchLobbyRequest>();
            for (int i = 0; i < requests.Count; i++)
            {
                if (requests[i].Take())
                {
                    Open();
                }
            }

            return;
        }

        ReadPlayerButtons();
        lobby.Tick(seconds);
        if (lobby.Seats.Count != shownSeats)
        {
            BuildRows();
        }

        var nav = input.ReadNav();
        if (nav.Back && lobby.Rebinding > 0)
        {
            lobby.Rebinding = 0;
            nav = default;
        }

        overlay.Update(nav with { Accept = false });
        if (InputMapper.AnyPad(GamepadButton.MiddleRight, pressed: true))
        {
            Start();
        }

        if (overlay.IsOpen)
        {
            Show();
        }
        else
        {
            slots.SetActive(false);
        }
    }

    private void ReadPlayerButtons()
    {
        int vehicle = CouchVehicles.Chosen;
        var restart = RaceKey("restart");
        var pause = RaceKey(InputAction.Pause);
        foreach (var key in playerKeys)
        {
            // a race's restart and pause keys would restart or pause everyone's race
            if (key == restart || key == pause)
            {
                continue;
            }

            if (input.WentDown(key))
            {
                lobby.Down(CouchKey.OfKey(key), vehicle);
            }

            if (Raylib.IsKeyReleased(key) || (input.WentDown(key) && !Raylib.IsKeyDown(key)))
            {
                lobby.Up(CouchKey.OfKey(key));
            }
        }

        // the left button on a row is the lobby's; anywhere else it is a player's, as the right one always is
        var left = new CouchKey(CouchKeyKind.Mouse, (int)MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && input.MouseHeld is null)
        {
            lobby.Down(left, vehicle);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            lobby.Up(left);
        }

        var right = new CouchKey(CouchKeyKind.Mouse, (int)MouseButton.Right);
        if (Raylib.IsMouseButtonPressed(MouseButton.Right))
        {
            lobby.Down(right, vehicle);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Right))
        {
            lobby.Up(right);
        }

        for (int pad = 0; pad < Services.GamepadHaptics.MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            var a = CouchKey.OfPad(pad);
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceDown))
            {
                lobby.Down(a, vehicle);
            }

            if (Raylib.IsGamepadButtonReleased(pad, GamepadButton.RightFaceDown))
            {
                lobby.Up(a);
            }
        }
    }

    private KeyboardKey RaceKey(string action) =>
        InputAction.Find(action) is { } a ? Shortcuts.Key(settings.Bindings.Key(a)) : KeyboardKey.Null;

    private void BuildRows()
    {
        shownSeats = lobby.Seats.Count;
        rows.Clear();
        rows.Add(new MenuRow { Name = "Course", Value = CourseName, Change = d => course = ((course + d) % (courses.Count + 1) + courses.Count + 1) % (courses.Count + 1) });
        rows.Add(new MenuRow { Name = "Computer opponent", Value = () => opponent ? "On" : "Off", Change = _ => opponent = !opponent });
        rows.Add(new MenuRow
        {
            Name = "Two players",
            Value = () => settings.CouchStacked ? "Above and below" : "Side by side",
            Change = _ => settings.Set(SettingKeys.CouchSplit, settings.CouchStacked ? "sideBySide" : "stacked"),
        });
        for (int i = 0; i < lobby.Seats.Count; i++)
        {
            int n = i + 1;
            string p = CouchText.Player(n);
            var seat = lobby.Seats[i];
            rows.Add(new MenuRow { Name = p + " vehicle", Value = () => CouchVehicles.Name(seat.Vehicle), Change = d => lobby.StepVehicle(n, d) });
            rows.Add(new MenuRow { Name = p + " toggle drive", Value = () => seat.ToggleDrive ? "On" : "Off", Change = _ => seat.ToggleDrive = !seat.ToggleDrive });
            rows.Add(new MenuRow { Name = p + " colours", Value = () => seat.ColourBlind ? "Colour-blind safe" : "Standard", Change = _ => seat.ColourBlind = !seat.ColourBlind });
            rows.Add(new MenuRow
            {
                Name = p + " button",
                // the message under the rows says what to do; the narrow value only that it waits
                Value = () => lobby.Rebinding == n ? Waiting : seat.Button.Label,
                Change = _ => lobby.Rebinding = n,
                Activate = () => lobby.Rebinding = n,
            });
        }

        rows.Add(new MenuRow { Name = "RACE!", Change = _ => Start(), Activate = Start, Enabled = () => lobby.Seats.Count >= 2 });
        rows.Add(new MenuRow { Name = "Back", Change = _ => Close(), Activate = Close });
        overlay.Refresh();
    }

    private string CourseName()
    {
        if (course >= courses.Count)
        {
            return "Random";
        }

        var c = courses[course];
        string mode = c.Scene switch { "Forest" => "Forest ", "Desert" => "Desert ", _ => "Party " };
        return mode + c.Race.ToString(CultureInfo.InvariantCulture);
    }

    private void Start()
    {
        if (lobby.Seats.Count < 2)
        {
            return;
        }

        var chosen = course < courses.Count ? courses[course] : CouchCourse.Random(runtime.Random);
        var buttons = new CouchKey[lobby.Seats.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = lobby.Seats[i].Button;
        }

        Close();
        controls.Begin(lobby.Setup(chosen, opponent), buttons);
    }

    private void Show()
    {
        overlay.Message = lobby.Rebinding > 0 ? CouchText.Player(lobby.Rebinding) + ": press the new button" : lobby.Full ? "" : "Press your own button to join";
        overlay.Refresh();
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i].Show(i < lobby.Seats.Count ? lobby.Seats[i] : null, i + 1);
        }
    }

    /// <summary>A player's slot at the top of the lobby: lit in their colour once they joined, with their button and a bar while they hold it.</summary>
    private sealed class Slot
    {
        private const int Layer = OverlayView.Layer + 10;
        private readonly UIPanel back;
        private readonly TextLabel name;
        private readonly TextLabel button;
        private readonly UIPanel bar;
        private string shownButton = "";

        public Slot(SceneNode parent, int index)
        {
            float x = -480f + index * 320f;
            var node = new SceneNode("Slot" + (index + 1).ToString(CultureInfo.InvariantCulture));
            parent.AddChild(node);
            back = Add(node, "Back", new UIPanel { x = x, y = -440f, width = 300f, height = 110f, layer = Layer });
            name = Add(node, "Name", new TextLabel { x = x, y = -465f, width = 280f, height = 50f, fontSize = 40f, layer = Layer + 1 });
            button = Add(node, "Button", new TextLabel { x = x, y = -415f, width = 280f, height = 44f, fontSize = 28f, layer = Layer + 1 });
            bar = Add(node, "Hold", new UIPanel { x = x, y = -392f, width = 0f, height = 8f, color = Color.White, layer = Layer + 2 });
        }

        public void Show(CouchLobby<CouchKey>.Seat? seat, int number)
        {
            if (seat is null)
            {
                back.color = new Color(0.25f, 0.25f, 0.3f, 0.9f);
                name.Text = "";
                button.Text = "Press to join";
                bar.width = 0f;
                return;
            }

            back.color = CouchPaint.Colour(number, seat.ColourBlind);
            name.Text = CouchText.Player(number);
            var label = CouchVehicles.Name(seat.Vehicle) + "  " + seat.Button.Label;
            if (!string.Equals(label, shownButton, StringComparison.Ordinal))
            {
                shownButton = label;
            }

            button.Text = shownButton;
            bar.width = seat.Held < 0 ? 0f : 280f * (float)Math.Min(1, seat.Held / CouchLobby<CouchKey>.LeaveSeconds);
        }

        // laid out with the lobby's rows, which fill the canvas and so keep their size at any UI scale
        private static T Add<T>(SceneNode parent, string name, T element) where T : UIElement
        {
            element.followsUiScale = false;
            var node = new SceneNode(name);
            node.AddComponent(element);
            parent.AddChild(node);
            return element;
        }
    }
}
