using Raylib_cs;
using TorqueDash.Desktop.Input;

namespace TorqueDash.Desktop.Couch;

/// <summary>What a couch player's one button is: a key, a mouse button, or a button of one particular pad.</summary>
internal enum CouchKeyKind
{
    Key,
    Mouse,
    Pad,
}

/// <summary>A couch player's button. Pads are told apart by their number, so any pad's A is a player of its own.</summary>
internal readonly record struct CouchKey(CouchKeyKind Kind, int Code, int Pad = -1)
{
    /// <summary>
    /// The default keys, spread over the keyboard: Space and Enter sit on different rows and columns of the usual key
    /// matrix, Right Shift is a modifier (reported apart from the six ordinary keys of the boot protocol, and wired
    /// so it does not ghost), and numpad 0 is on the numpad's own block. The mouse buttons come after them.
    /// </summary>
    public static readonly CouchKey[] Defaults =
    [
        OfKey(KeyboardKey.Space),
        OfKey(KeyboardKey.Enter),
        OfKey(KeyboardKey.RightShift),
        OfKey(KeyboardKey.Kp0),
        new(CouchKeyKind.Mouse, (int)MouseButton.Left),
        new(CouchKeyKind.Mouse, (int)MouseButton.Right),
    ];

    public static CouchKey OfKey(KeyboardKey key) => new(CouchKeyKind.Key, (int)key);

    public static CouchKey OfPad(int pad) => new(CouchKeyKind.Pad, (int)GamepadButton.RightFaceDown, pad);

    /// <summary>Held down now.</summary>
    public bool Down() => Kind switch
    {
        CouchKeyKind.Key => Raylib.IsKeyDown((KeyboardKey)Code),
        CouchKeyKind.Mouse => Raylib.IsMouseButtonDown((MouseButton)Code),
        _ => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonDown(Pad, (GamepadButton)Code),
    };

    /// <summary>Went down this frame (also a key tapped and let go between two frames).</summary>
    public bool Pressed(InputMapper mapper) => Kind switch
    {
        CouchKeyKind.Key => mapper.WentDown((KeyboardKey)Code),
        CouchKeyKind.Mouse => Raylib.IsMouseButtonPressed((MouseButton)Code),
        _ => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, (GamepadButton)Code),
    };

    /// <summary>How the button is written: "[Space]", "[Mouse L]", "(A) 2".</summary>
    public string Label => Kind switch
    {
        CouchKeyKind.Key => (KeyboardKey)Code switch
        {
            KeyboardKey.RightShift => "[Right Shift]",
            KeyboardKey.Kp0 => "[Num 0]",
            var k => Shortcuts.Label(k.ToString()),
        },
        CouchKeyKind.Mouse => (MouseButton)Code == MouseButton.Left ? "[Mouse L]" : (MouseButton)Code == MouseButton.Right ? "[Mouse R]" : "[Mouse]",
        _ => PadGlyphs.Of((GamepadButton)Code) + " " + (Pad + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
