using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Settings;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.UI;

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

    /// <summary>One frame, after the game's: opens, drives and closes the menus.</summary>
    public void Update()
    {
        if (capturing is not null)
        {
            Capture(capturing);
            return;
        }

        if (!Overlay.IsOpen)
        {
            if (runtime.Input.ButtonPressed(InputAction.GameSettingsButton))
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
        Percent("Master volume", "masterVolume", GameSettings.VolumeSteps, () => settings.MasterVolume),
        Percent("Music volume", "musicVolume", GameSettings.VolumeSteps, () => settings.MusicVolume),
        Percent("Effects volume", "effectsVolume", GameSettings.VolumeSteps, () => settings.EffectsVolume),
        Choice("Display", "fullscreen", ["off", "on"], ["Windowed", "Fullscreen"], () => GameSettings.OnOff(settings.Fullscreen)),
        Percent("UI scale", "uiScale", GameSettings.UiScaleSteps, () => settings.UiScale),
        Choice("Text size", "textSize", ["Normal", "Large", "Largest"], ["Normal", "Large", "Largest"], () => settings.TextSize.ToString()),
        OnOff("Shadows", "shadows", () => settings.Shadows),
        Choice("Frame rate", "frameRate", ["30", "60", "120", "144", "0", "vsync"], ["30 fps", "60 fps", "120 fps", "144 fps", "Uncapped", "Vsync"], () => GameSettings.FrameRateText(settings.FrameRate)),
        Choice("Camera shake and flashes", "reducedMotion", ["off", "on"], ["On", "Off"], () => GameSettings.OnOff(settings.ReducedMotion)),
        OnOff("Ghosts", "ghosts", () => settings.Ghosts),
        OnOff("Toggle drive", "toggleDrive", () => settings.ToggleDrive),
        Choice("Colours", "palette", ["standard", "colourBlind"], ["Standard", "Colour-blind safe"], () => settings.ColourBlind ? "colourBlind" : "standard"),
        Choice("Language", "language", GameSettings.Languages, ["English", "Deutsch", "Español"], () => settings.Language),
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

    private MenuRow OnOff(string name, string key, Func<bool> current) =>
        Choice(name, key, ["on", "off"], ["On", "Off"], () => GameSettings.OnOff(current()));

    private MenuRow Percent(string name, string key, int[] steps, Func<int> current)
    {
        var values = Array.ConvertAll(steps, GameSettings.Number);
        var shown = Array.ConvertAll(steps, s => s + "%");
        return Choice(name, key, values, shown, () => GameSettings.Number(current()), wraps: false);
    }

    /// <summary>A row that steps through <paramref name="values"/> of a setting, shown as <paramref name="shown"/>.</summary>
    private MenuRow Choice(string name, string key, string[] values, string[] shown, Func<string> current, bool wraps = true) => new()
    {
        Name = name,
        Value = () => shown[Math.Max(0, Array.IndexOf(values, current()))],
        Change = direction =>
        {
            int i = Math.Max(0, Array.IndexOf(values, current())) + direction;
            i = wraps ? (i % values.Length + values.Length) % values.Length : Math.Clamp(i, 0, values.Length - 1);
            settings.Set(key, values[i]);
        },
    };
}
