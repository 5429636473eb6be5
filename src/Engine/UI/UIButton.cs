using TorqueDash.Engine.Content;
using TorqueDash.Engine.Input;
using TorqueDash.Engine.Rendering;
namespace TorqueDash.Engine.UI;

/// <summary>
/// An on-screen <c>VirtualButton</c>. While its node is active it can be pressed by mouse or touch, and its
/// keyboard or gamepad shortcut presses it; pressing it tells <see cref="InputState"/> the button's
/// <see cref="button"/> name, which is what components poll.
/// </summary>
public sealed class UIButton : UIElement
{
    /// <summary>The virtual button name the press reports ("drive", "start" ...).</summary>
    public string button = "";

    /// <summary>Caption drawn on the button.</summary>
    public string caption = "";

    /// <summary>Keyboard shortcut shown on the button, a raylib key name ("Space", "Enter", "R", "Escape"); empty for none.</summary>
    public string shortcut = "";

    /// <summary>
    /// Gamepad button that presses it instead of the one standing in for its key, a raylib pad button name
    /// ("RightFaceDown"); empty for the key's own.
    /// </summary>
    public string padShortcut = "";

    [ValueRange(1, 1000)]
    public float fontSize = 36f;
    public Color color = new(0.15f, 0.45f, 0.85f, 0.9f);
    public Color textColor = Color.White;

    /// <summary>
    /// Drawn greyed out: what the button does can't happen now (too few coins, a locked vehicle). It can still be
    /// pressed, so the game can say why.
    /// </summary>
    public bool unavailable;

    /// <summary>Whether the button lightens under the mouse; off where the mouse moves a focus that is drawn instead.</summary>
    public bool hoverLook = true;
}
