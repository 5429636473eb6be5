using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Settings;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Menus;

/// <summary>
/// The window's own menus. In a race, Esc, the pause binding (P, the pad's Start) or losing focus opens
/// the pause menu and freezes game time; Restart and Garage press the race's own "restart" and "menu"
/// buttons once the game runs again, so their transitions play as the race has them. The settings screen
/// opens from the pause menu and from the garage's settings panel; the controls screen from the settings.
/// </summary>
internal sealed class WindowMenus
{
    private const string NavHint = "Up / Down: choose   Left / Right: change   Enter: select   Esc: back";
    private const string PadHint = "D-pad: choose and change   (A): select   (B): back";

    private readonly GameRuntime runtime;
    private readonly GameSettings settings;
    private readonly InputMapper input;
    private readonly Strings strings;
    private readonly MenuScreen pause;
    private readonly MenuScreen settingsScreen;
    private readonly MenuScreen controls;
    private InputAction? capturing;
    private bool gameSettingsPressed;

    public WindowMenus(GameRuntime runtime, GameSettings settings, InputMapper input, Strings strings)
    {
        this.strings = strings;
        this.runtime = runtime;
        this.settings = settings;
        this.input = input;
        Overlay = new MenuOverlay(runtime);
        pause = PauseScreen();
        settingsScreen = SettingsScreen();
        controls = ControlsScreen();
    }

    public MenuOverlay Overlay { get; }

    /// <summary>Whether the pause menu is open (game time stands still).</summary>
    public bool Paused => Overlay.IsOpen && Overlay.Freezes;

    /// <summary>Opens the pause menu in a race; nothing elsewhere, or when it is open already.</summary>
    public void Pause()
    {
        if (!Paused && InputMapper.IsRace(runtime))
        {
            Overlay.Open(pause, freeze: true);
            capturing = null;
            UpdateHint();
        }
    }

    /// <summary>Opens the settings screen over whatever is shown, without freezing the game (the garage's way in).</summary>
    public void OpenSettings()
    {
        Overlay.Open(settingsScreen, freeze: false);
        UpdateHint();
    }

    /// <summary>
    /// After each game frame: a press of the garage's "Game settings" button lasts one game frame, and a picture
    /// may run none or several of them, so it is noted here and acted on in <see cref="Update"/>.
    /// </summary>
    public void AfterGameFrame() => gameSettingsPressed |= runtime.Input.ButtonPressed(InputAction.GameSettingsButton);

    /// <summary>One picture, after its game frames: opens, drives and closes the menus.</summary>
    public void Update()
    {
        bool openSettings = gameSettingsPressed;
        gameSettingsPressed = false;
        if (capturing is not null)
        {
            Capture(capturing);
            return;
        }

        if (!Overlay.IsOpen)
        {
            if (openSettings)
            {
                OpenSettings();
            }
            else if (PausePressed() && runtime.TopModalPanel() is null && !input.PressedShownButton)
            {
                Pause();
            }

            return;
        }

        UpdateHint();
        var top = Overlay.Top;
        if (top == pause && PausePressed() && !input.WentDown(KeyboardKey.Escape))
        {
            Overlay.Close();
            return;
        }

        Overlay.Update(input.ReadNav());
    }

    private static readonly InputAction pauseAction = InputAction.Find(InputAction.Pause)!;

    private bool PausePressed()
    {
        var action = pauseAction;
        var key = Shortcuts.Key(settings.Bindings.Key(action));
        return input.WentDown(KeyboardKey.Escape) || key != KeyboardKey.Null && input.WentDown(key)
            || settings.Bindings.Pad(action) is { } pad && InputMapper.AnyPad(pad, pressed: true);
    }

    private void UpdateHint()
    {
        string hint = input.PadLastUsed ? PadHint : NavHint;
        if (!ReferenceEquals(hint, Overlay.Hint))
        {
            Overlay.Hint = hint;
            Overlay.Refresh();
        }
    }

    private MenuScreen PauseScreen() => new("Paused",
    [
        new MenuRow { Name = "Resume", Activate = () => Overlay.Close() },
        new MenuRow { Name = "Restart", Activate = () => PressAfterResume("restart"), Enabled = () => Shown("restart") },
        new MenuRow { Name = "Garage", Activate = () => PressAfterResume("menu"), Enabled = () => Shown("menu") },
        new MenuRow { Name = "Settings", Activate = () => Overlay.Push(settingsScreen) },
        new MenuRow { Name = "Quit", Activate = () => runtime.RequestQuit() },
    ]);

    private MenuScreen SettingsScreen() => new("Settings",
    [
        Percent("Master volume", SettingKeys.MasterVolume),
        Percent("Music volume", SettingKeys.MusicVolume),
        Percent("Effects volume", SettingKeys.EffectsVolume),
        Choice("Display", SettingKeys.Fullscreen, ["Windowed", "Fullscreen"], ["off", "on"]),
        Percent("UI scale", SettingKeys.UiScale),
        Choice("Text size", SettingKeys.TextSize, ["Normal", "Large", "Largest"]),
        OnOff("Shadows", SettingKeys.Shadows),
        Choice("Frame rate", SettingKeys.FrameRate, ["30 fps", "60 fps", "120 fps", "144 fps", "Uncapped", "Vsync"]),
        Choice("3D resolution", SettingKeys.Resolution3D, ["Auto", "50%", "60%", "70%", "80%", "90%", "100%"]),
        Choice("Camera shake and flashes", SettingKeys.ReducedMotion, ["On", "Off"], ["off", "on"]),
        Choice("Opponents", SettingKeys.Opponents, ["Relaxed", "Normal", "Fierce"]),
        OnOff("Ghosts", SettingKeys.Ghosts),
        OnOff("Toggle drive", SettingKeys.ToggleDrive),
        Choice("Colours", SettingKeys.Palette, ["Standard", "Colour-blind safe"]),
        OnOff("Offers", SettingKeys.Offers),
        Choice("Couch race, two players", SettingKeys.CouchSplit, ["Side by side", "Above and below"]),
        Choice("Language", SettingKeys.Language, ["English", "Deutsch", "Español"]),
        new MenuRow { Name = "Controls", Activate = () => Overlay.Push(controls) },
        new MenuRow { Name = "Back", Activate = () => Overlay.Back() },
    ]);

    private MenuScreen ControlsScreen()
    {
        var rows = new List<MenuRow>();
        ActionScreen? last = null;
        foreach (var action in InputAction.All)
        {
            if (action.Screen != last)
            {
                last = action.Screen;
                rows.Add(new MenuRow { Name = ScreenName(action.Screen), IsHeading = true });
            }

            var a = action;
            rows.Add(new MenuRow
            {
                Name = a.Name,
                Value = () => BindingText(a),
                Activate = () =>
                {
                    capturing = a;
                    Overlay.Message = "Press a key or a pad button (Esc: keep it as it is)";
                },
            });
        }

        rows.Add(new MenuRow { Name = "Restore defaults", Activate = RestoreDefaults, Enabled = () => !settings.Bindings.IsDefault });
        rows.Add(new MenuRow { Name = "Back", Activate = () => Overlay.Back() });
        return new MenuScreen("Controls", rows);
    }

    private void RestoreDefaults()
    {
        settings.Bindings.RestoreDefaults();
        settings.SaveBindings();
        Overlay.Message = "Every control is back to its default";
    }

    private void Capture(InputAction action)
    {
        var key = input.FirstKeyPressed;
        var pad = (GamepadButton)Raylib.GetGamepadButtonPressed();
        if (key == KeyboardKey.Null && pad == GamepadButton.Unknown)
        {
            return;
        }

        capturing = null;
        InputAction? other = null;
        if (key == KeyboardKey.Escape)
        {
            Overlay.Message = "";
        }
        else if (key != KeyboardKey.Null)
        {
            other = settings.Bindings.BindKey(action, key.ToString());
        }
        else
        {
            other = settings.Bindings.BindPad(action, pad);
        }

        if (key != KeyboardKey.Escape)
        {
            settings.SaveBindings();
            Overlay.Message = other is null ? "" : strings.Translate("Swapped with") + " " + strings.Translate(other.Name);
        }

        Overlay.Refresh();
    }

    private string BindingText(InputAction action)
    {
        var key = Shortcuts.Label(settings.Bindings.Key(action));
        var pad = settings.Bindings.Pad(action) is { } p ? PadGlyphs.Of(p) : "";
        return pad.Length == 0 ? key : key + "  " + pad;
    }

    private static string ScreenName(ActionScreen screen) => screen switch
    {
        ActionScreen.Race => "In a race",
        ActionScreen.Title => "Start menu",
        ActionScreen.Garage => "Garage",
        ActionScreen.UpgradePanel => "Upgrade panel",
        ActionScreen.ModeSelector => "Mode selector",
        _ => "Settings panel",
    };

    private bool Shown(string button)
    {
        var buttons = runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].button == button && buttons[i].Node.IsActiveAndStaying)
            {
                return true;
            }
        }

        return false;
    }

    // a tap: pressed and let go in the first frame after the menu closes, when the race's button can be reached again
    private void PressAfterResume(string button)
    {
        Overlay.Close();
        runtime.Input.Press(button);
        runtime.Input.Release(button);
    }

    private MenuRow OnOff(string name, SettingKey key) => Choice(name, key, ["On", "Off"]);

    private MenuRow Percent(string name, SettingKey key)
    {
        var shown = new string[key.Choices.Count];
        for (int i = 0; i < shown.Length; i++)
        {
            shown[i] = key.Choices[i] + "%";
        }

        return Choice(name, key, shown, wraps: false);
    }

    /// <summary>
    /// A row that steps through the values of a setting (its key's choices, or <paramref name="order"/>), each shown
    /// as the text at its place in <paramref name="shown"/>.
    /// </summary>
    private MenuRow Choice(string name, SettingKey key, string[] shown, string[]? order = null, bool wraps = true)
    {
        var values = order ?? [.. key.Choices];
        return new MenuRow
        {
            Name = name,
            Value = () => shown[Math.Max(0, Array.IndexOf(values, settings.Text(key)))],
            Change = direction =>
            {
                int i = Math.Max(0, Array.IndexOf(values, settings.Text(key))) + direction;
                i = wraps ? (i % values.Length + values.Length) % values.Length : Math.Clamp(i, 0, values.Length - 1);
                settings.Set(key, values[i]);
            },
        };
    }
}
