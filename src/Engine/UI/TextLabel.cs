using TorqueDash.Engine.Content;
using TorqueDash.Engine.Rendering;
namespace TorqueDash.Engine.UI;

/// <summary>A text label. The text is what the game writes; the window draws it, encoding it only when it changes.</summary>
public sealed class TextLabel : UIElement
{
    public string text = "";
    [ValueRange(1, 1000)]
    public float fontSize = 48f;
    public Color color = Color.White;

    /// <summary>Horizontal alignment inside the rectangle: -1 left, 0 centre, 1 right.</summary>
    public int align;

    /// <summary>Bumped on every change of <see cref="Text"/>, so a renderer can cache what it encoded.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            if (!ReferenceEquals(text, value) && text != value)
            {
                text = value;
                Version++;
            }
        }
    }
}
