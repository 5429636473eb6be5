using Raylib_cs;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// Key names and the keys of the buttons no <see cref="InputAction"/> covers: a button's own <c>shortcut</c> (a
/// raylib key name such as "Space", "Enter", "Escape", "F1"), else this table's by button name.
/// <see cref="Bindings.Of"/> answers for every shown button.
/// </summary>
internal static class Shortcuts
{
    // buttons no InputAction covers (drawn by code, not content); every other button's key is its action's binding
    private static readonly Dictionary<string, string> byButton = new(StringComparer.Ordinal)
    {
        ["houseAdClose"] = "Escape",
        ["houseAdRewardClose"] = "Escape",
    };

    private static readonly Dictionary<string, KeyboardKey> parsed = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GamepadButton?> parsedPads = new(StringComparer.Ordinal);

    /// <summary>
    /// Pad buttons and the key each one stands in for: a pad press presses every shown button with that
    /// key, so the title, the garage, the mode selector and the races can all be played with a pad alone.
    /// </summary>
    public static readonly (GamepadButton Pad, KeyboardKey Key)[] PadTwins =
    {
        (GamepadButton.RightFaceDown, KeyboardKey.Space),
        (GamepadButton.MiddleRight, KeyboardKey.Enter),
        (GamepadButton.RightFaceUp, KeyboardKey.R),
        (GamepadButton.MiddleLeft, KeyboardKey.Escape),
        (GamepadButton.MiddleLeft, KeyboardKey.Backspace),
        (GamepadButton.LeftFaceLeft, KeyboardKey.Left),
        (GamepadButton.LeftFaceRight, KeyboardKey.Right),
        (GamepadButton.LeftFaceUp, KeyboardKey.Up),
        (GamepadButton.LeftFaceDown, KeyboardKey.Down),
        (GamepadButton.RightFaceRight, KeyboardKey.B),
        (GamepadButton.RightFaceLeft, KeyboardKey.U),
        (GamepadButton.LeftTrigger1, KeyboardKey.T),
        (GamepadButton.RightTrigger1, KeyboardKey.S),
    };

    /// <summary>The pad button that stands in for a key, if one does.</summary>
    public static GamepadButton? PadFor(KeyboardKey key)
    {
        for (int i = 0; i < PadTwins.Length; i++)
        {
            if (PadTwins[i].Key == key)
            {
                return PadTwins[i].Pad;
            }
        }

        return null;
    }

    /// <summary>The pad button a raylib pad button name stands for; null for an empty or unknown name.</summary>
    public static GamepadButton? Pad(string padName)
    {
        if (string.IsNullOrEmpty(padName))
        {
            return null;
        }

        if (!parsedPads.TryGetValue(padName, out var pad))
        {
            pad = Enum.TryParse<GamepadButton>(padName, out var p) && Enum.IsDefined(p) && p != GamepadButton.Unknown ? p : null;
            parsedPads[padName] = pad;
        }

        return pad;
    }

    /// <summary>The key name of a button no action covers: its own, else the table's, else empty.</summary>
    public static string KeyName(string ownShortcut, string buttonName) =>
        !string.IsNullOrEmpty(ownShortcut) ? ownShortcut : byButton.GetValueOrDefault(buttonName, "");

    /// <summary>The raylib key for a key name; <see cref="KeyboardKey.Null"/> for an empty or unknown name.</summary>
    public static KeyboardKey Key(string keyName)
    {
        if (string.IsNullOrEmpty(keyName))
        {
            return KeyboardKey.Null;
        }

        if (!parsed.TryGetValue(keyName, out var key))
        {
            string name = keyName switch
            {
                "Esc" => "Escape",
                "Return" => "Enter",
                [>= '0' and <= '9'] => ((KeyboardKey)keyName[0]).ToString(),
                _ => keyName,
            };
            key = Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : KeyboardKey.Null;
            parsed[keyName] = key;
        }

        return key;
    }

    /// <summary>How a key is written on a button: "[Space]", "[Esc]"; empty for none.</summary>
    public static string Label(string keyName) => Key(keyName) switch
    {
        KeyboardKey.Null => "",
        KeyboardKey.Escape => "[Esc]",
        KeyboardKey.Backspace => "[Backspace]",
        var k when k >= KeyboardKey.Zero && k <= KeyboardKey.Nine => "[" + (char)k + "]",
        var k => "[" + k + "]",
    };
}
