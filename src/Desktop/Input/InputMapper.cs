using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Services;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Input;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Race;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// Turns the mouse, the keyboard and gamepads into the runtime's virtual buttons and the "Horizontal"
/// axis, once per frame before the game's frame runs. A press goes to a button only while one of that
/// name is shown (the runtime checks again when the frame starts); a held key or pad button releases its
/// virtual button when it comes up. Keys and pad buttons come from the player's <see cref="Bindings"/>
/// (buttons no action covers keep their own shortcut). With "Toggle drive" one press of "drive" holds it
/// and the next lets go. Gamepads are looked for every frame, so they may come and go. A key or a click
/// pressed and let go between two frames still presses its button once, in one frame.
/// </summary>
internal sealed class InputMapper : IDisposable
{
    private const float StickDeadZone = 0.2f;

    private readonly GameRuntime runtime;
    private readonly GameSettings settings;
    private readonly DriveToggle toggle = new();
    private readonly Dictionary<KeyboardKey, string> keyHints = new();
    private readonly Dictionary<GamepadButton, string> padHints = new();
    private string? mouseButton;
    private readonly RawClicks rawClicks = new();

    // Enter went down with Alt held and has not been seen up since: it belongs to the fullscreen switch
    private bool enterInChord;

    // keys that went down since the last frame, also those already up again (a quick tap)
    private readonly bool[] wentDown = new bool[512];

    public InputMapper(GameRuntime runtime, GameSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
        runtime.SceneLoaded += _ => toggle.Reset(runtime.Input);
    }

    /// <summary>Whether the last key or button the player used was on a pad (key hints then show pad glyphs).</summary>
    public bool PadLastUsed { get; private set; }

    /// <summary>Whether a race is on screen (its actions and bindings apply then).</summary>
    public bool InRace { get; private set; }

    /// <summary>The first key that went down since the last frame (for binding a key); <see cref="KeyboardKey.Null"/> for none.</summary>
    public KeyboardKey FirstKeyPressed { get; private set; }

    /// <summary>Whether a key or pad button pressed a shown button this frame, so the window's own actions give way to it.</summary>
    public bool PressedShownButton { get; private set; }

    /// <summary>The key or pad binding of a shown button, as written on it: "[Space]", "(A)"; empty for none. Cached strings.</summary>
    public string Hint(UIButton button)
    {
        var (key, pad) = Binding(button);
        if (PadLastUsed && pad is { } p)
        {
            if (!padHints.TryGetValue(p, out var glyph))
            {
                padHints[p] = glyph = PadGlyphs.Of(p);
            }

            return glyph;
        }

        if (!keyHints.TryGetValue(key, out var hint))
        {
            keyHints[key] = hint = Shortcuts.Label(key.ToString());
        }

        return hint;
    }

    /// <summary>The key and pad button that press a button now.</summary>
    public (KeyboardKey Key, GamepadButton? Pad) Binding(UIButton b) => settings.Bindings.Of(b, InRace);

    /// <summary>Buttons the player's keys, pads and mouse leave alone now (a replay drives "drive" and "start" itself); null for none.</summary>
    public Func<string, bool>? Withheld { get; set; }

    /// <summary>The button the mouse holds down now, for the pressed look; null when none.</summary>
    public UIButton? MouseHeld { get; private set; }

    public void Update(CanvasTransform canvas)
    {
        var input = runtime.Input;
        InRace = IsRace(runtime);
        TrackDevice();
        UpdateMouse(canvas, input);
        UpdateShortcuts(input);
        input.SetAxis("Horizontal", Horizontal());
    }

    /// <summary>Whether the button is held now by its key, a pad or the mouse (for the pressed look).</summary>
    public bool IsHeld(UIButton button) =>
        ReferenceEquals(MouseHeld, button) || runtime.Input.ButtonHeld(button.button) && runtime.FindVisibleButton(button.button) == button;

    /// <summary>The shown button under a canvas point that a press may reach (inside the top modal panel if one is shown), topmost first.</summary>
    public UIButton? ButtonAt(Vector2 canvasPoint)
    {
        var modal = runtime.TopModalPanel();
        UIButton? best = null;
        var buttons = runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (!b.Node.ActiveInHierarchy || b.Node.IsRemovalPending || !b.Contains(canvasPoint))
            {
                continue;
            }

            if (modal is not null && !IsInside(b.Node, modal.Node))
            {
                continue;
            }

            if (best is null || b.layer >= best.layer)
            {
                best = b;
            }
        }

        return best;
    }

    private void UpdateMouse(CanvasTransform canvas, InputState input)
    {
        // like a tapped key: a click raylib's button state never showed presses and releases in this frame
        bool clicked = rawClicks.Clicked();
        bool tapped = clicked && Raylib.IsCursorOnScreen() && !Raylib.IsMouseButtonPressed(MouseButton.Left)
            && !Raylib.IsMouseButtonDown(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) || tapped)
        {
            var hit = ButtonAt(canvas.ToCanvas(Raylib.GetMousePosition()));
            if (hit is not null && Withheld?.Invoke(hit.button) != true)
            {
                MouseHeld = hit;
                mouseButton = hit.button;
                input.Press(hit.button);
            }
        }

        if (mouseButton is not null && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.Release(mouseButton);
            mouseButton = null;
            MouseHeld = null;
        }
    }

    private void UpdateShortcuts(InputState input)
    {
        // raylib's key state only sees a key that is still down when the frame polls; its queue of
        // pressed keys also holds one pressed and let go between two frames
        Array.Clear(wentDown);
        FirstKeyPressed = KeyboardKey.Null;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)wentDown.Length)
            {
                wentDown[k] = true;
            }

            if (FirstKeyPressed == KeyboardKey.Null)
            {
                FirstKeyPressed = (KeyboardKey)k;
            }

            PadLastUsed = false;
        }

        PressedShownButton = false;
        TrackFullscreenChord();
        var buttons = runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (Withheld?.Invoke(b.button) == true)
            {
                continue;
            }

            var (key, pad) = Binding(b);
            if (enterInChord && key == KeyboardKey.Enter)
            {
                key = KeyboardKey.Null;
            }

            bool toggles = settings.ToggleDrive && b.button == "drive";
            bool tapped = key != KeyboardKey.Null && (uint)key < (uint)wentDown.Length && wentDown[(int)key] && !Raylib.IsKeyDown(key);
            bool down = tapped || key != KeyboardKey.Null && Raylib.IsKeyPressed(key) || pad is { } p && AnyPad(p, pressed: true);
            bool up = !tapped && (key != KeyboardKey.Null && Raylib.IsKeyReleased(key) || pad is { } q && AnyPad(q, pressed: false));
            if (down && runtime.FindVisibleButton(b.button) is not null)
            {
                PressedShownButton = true;
            }

            if (toggles)
            {
                toggle.Apply(input, b.button, down);
                continue;
            }

            // a press is offered for every button with the key; the runtime keeps only shown ones
            if (down)
            {
                input.Press(b.button);
            }

            // a tap is pressed and released in the same frame
            if ((tapped || up) && !string.Equals(mouseButton, b.button, StringComparison.Ordinal))
            {
                input.Release(b.button);
            }
        }
    }

    /// <summary>Whether Alt+Enter asked for the fullscreen switch this frame (as Enter came up).</summary>
    public bool FullscreenSwitch { get; private set; }

    // Alt+Enter is the window's fullscreen switch, not a press of the buttons on Enter. It switches as Enter comes up:
    // a window manager may take the focus away and give it back as the window switches, which lets go of every key
    // held, and the keyboard's repeat of a still-held Enter would then come as a fresh press.
    private void TrackFullscreenChord()
    {
        // Enter came up last frame: the chord is over
        if (FullscreenSwitch)
        {
            enterInChord = false;
            FullscreenSwitch = false;
        }

        if (!enterInChord && AltHeld() && WentDown(KeyboardKey.Enter))
        {
            enterInChord = true;
        }

        FullscreenSwitch = enterInChord && !Raylib.IsKeyDown(KeyboardKey.Enter);
    }

    public void Dispose() => rawClicks.Dispose();

    /// <summary>Whether any shown race is on: a race start component on a live node.</summary>
    public static bool IsRace(GameRuntime runtime)
    {
        var starts = runtime.All<StartRace>();
        for (int i = 0; i < starts.Count; i++)
        {
            if (starts[i].Node.IsActiveAndStaying)
            {
                return true;
            }
        }

        return false;
    }

    private void TrackDevice()
    {
        if ((GamepadButton)Raylib.GetGamepadButtonPressed() != GamepadButton.Unknown)
        {
            PadLastUsed = true;
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            PadLastUsed = false;
        }
    }

    /// <summary>Whether any connected pad pressed (or let go of) the button this frame.</summary>
    public static bool AnyPad(GamepadButton button, bool pressed)
    {
        for (int pad = 0; pad < GamepadHaptics.MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad)
                && (pressed ? Raylib.IsGamepadButtonPressed(pad, button) : Raylib.IsGamepadButtonReleased(pad, button)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>This frame's menu navigation from the arrows, Enter, Space, Esc and Backspace, and the pads' D-pad, A and B.</summary>
    public MenuNav ReadNav() => new(
        Key(KeyboardKey.Up) || AnyPad(GamepadButton.LeftFaceUp, pressed: true),
        Key(KeyboardKey.Down) || AnyPad(GamepadButton.LeftFaceDown, pressed: true),
        Key(KeyboardKey.Left) || AnyPad(GamepadButton.LeftFaceLeft, pressed: true),
        Key(KeyboardKey.Right) || AnyPad(GamepadButton.LeftFaceRight, pressed: true),
        (Key(KeyboardKey.Enter) && !enterInChord) || Key(KeyboardKey.KpEnter) || Key(KeyboardKey.Space) || AnyPad(GamepadButton.RightFaceDown, pressed: true),
        Key(KeyboardKey.Escape) || Key(KeyboardKey.Backspace) || AnyPad(GamepadButton.RightFaceRight, pressed: true));

    private static bool AltHeld() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>Whether the key went down this frame, also when it was let go again before the frame polled.</summary>
    public bool WentDown(KeyboardKey key) => Raylib.IsKeyPressed(key) || (uint)key < (uint)wentDown.Length && wentDown[(int)key];

    // held keys repeat, so a list can be run through by holding an arrow
    private bool Key(KeyboardKey key) => WentDown(key) || Raylib.IsKeyPressedRepeat(key);

    private static float Horizontal()
    {
        float keys = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A))
        {
            keys -= 1f;
        }

        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D))
        {
            keys += 1f;
        }

        if (keys != 0f)
        {
            return keys;
        }

        for (int pad = 0; pad < GamepadHaptics.MaxGamepads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
                if (Math.Abs(x) > StickDeadZone)
                {
                    return x;
                }
            }
        }

        return 0f;
    }

    private static bool IsInside(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
