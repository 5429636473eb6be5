using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Services;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// Turns the mouse, the keyboard and gamepads into the runtime's virtual buttons and the "Horizontal"
/// axis, once per frame before the game's frame runs. A press goes to a button only while one of that
/// name is shown (the runtime checks again when the frame starts); a held key or pad button releases its
/// virtual button when it comes up. Gamepads are looked for every frame, so they may come and go.
/// </summary>
internal sealed class InputMapper
{
    private const float StickDeadZone = 0.2f;

    private readonly GameRuntime runtime;
    private string? mouseButton;

    // keys that went down since the last frame, also those already up again (a quick tap)
    private readonly bool[] wentDown = new bool[512];

    public InputMapper(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>The button the mouse holds down now, for the pressed look; null when none.</summary>
    public UIButton? MouseHeld { get; private set; }

    public void Update(CanvasTransform canvas)
    {
        var input = runtime.Input;
        UpdateMouse(canvas, input);
        UpdateShortcuts(input);
        UpdateGamepads(input);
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
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            var hit = ButtonAt(canvas.ToCanvas(Raylib.GetMousePosition()));
            if (hit is not null)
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
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k < (uint)wentDown.Length)
            {
                wentDown[k] = true;
            }
        }

        var buttons = runtime.All<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            var key = Shortcuts.Key(Shortcuts.KeyName(b.shortcut, b.button));
            if (key == KeyboardKey.Null)
            {
                continue;
            }

            bool tapped = (uint)key < (uint)wentDown.Length && wentDown[(int)key] && !Raylib.IsKeyDown(key);
            if (tapped)
            {
                // pressed and released in the same frame, as a tap
                input.Press(b.button);
                if (!string.Equals(mouseButton, b.button, StringComparison.Ordinal))
                {
                    input.Release(b.button);
                }

                continue;
            }

            // a press is offered for every button with the key; the runtime keeps only shown ones
            var pad = Shortcuts.PadFor(key);
            if (Raylib.IsKeyPressed(key) || pad is { } p && AnyPad(p, pressed: true))
            {
                input.Press(b.button);
            }
            else if ((Raylib.IsKeyReleased(key) || pad is { } q && AnyPad(q, pressed: false))
                     && !string.Equals(mouseButton, b.button, StringComparison.Ordinal))
            {
                input.Release(b.button);
            }
        }
    }

    private static void UpdateGamepads(InputState input)
    {
        for (int pad = 0; pad < GamepadHaptics.MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                continue;
            }

            Map(input, pad, GamepadButton.RightFaceDown, "drive");
            Map(input, pad, GamepadButton.MiddleRight, "start");
            Map(input, pad, GamepadButton.RightFaceUp, "restart");
            Map(input, pad, GamepadButton.MiddleLeft, "menu");
        }
    }

    private static bool AnyPad(GamepadButton button, bool pressed)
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

    private static void Map(InputState input, int pad, GamepadButton button, string name)
    {
        if (Raylib.IsGamepadButtonPressed(pad, button))
        {
            input.Press(name);
        }
        else if (Raylib.IsGamepadButtonReleased(pad, button))
        {
            input.Release(name);
        }
    }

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
