using Raylib_cs;

namespace TorqueDash.Desktop.Input;

/// <summary>How a pad button is written on a button or in the controls screen, in a layout-neutral way.</summary>
internal static class PadGlyphs
{
    /// <summary>Characters the glyphs use beyond plain ASCII, for the font.</summary>
    public const string Characters = "←→↑↓";

    public static string Of(GamepadButton pad) => pad switch
    {
        GamepadButton.RightFaceDown => "(A)",
        GamepadButton.RightFaceRight => "(B)",
        GamepadButton.RightFaceLeft => "(X)",
        GamepadButton.RightFaceUp => "(Y)",
        GamepadButton.LeftFaceUp => "[D-pad ↑]",
        GamepadButton.LeftFaceDown => "[D-pad ↓]",
        GamepadButton.LeftFaceLeft => "[D-pad ←]",
        GamepadButton.LeftFaceRight => "[D-pad →]",
        GamepadButton.LeftTrigger1 => "[LB]",
        GamepadButton.RightTrigger1 => "[RB]",
        GamepadButton.LeftTrigger2 => "[LT]",
        GamepadButton.RightTrigger2 => "[RT]",
        GamepadButton.MiddleLeft => "[Back]",
        GamepadButton.MiddleRight => "[Start]",
        GamepadButton.Middle => "[Home]",
        GamepadButton.LeftThumb => "[L3]",
        GamepadButton.RightThumb => "[R3]",
        _ => "",
    };
}
