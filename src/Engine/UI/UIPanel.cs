using TorqueDash.Engine.Rendering;
namespace TorqueDash.Engine.UI;

/// <summary>How a transition panel appears when its node is activated.</summary>
public enum PanelTransition
{
    None,
    Fade,
    SlideFromLeft,
    SlideFromRight,
    SlideFromTop,
    SlideFromBottom,
}

/// <summary>A coloured rectangle; a full-canvas one with a transition is the fade or slide before a scene load.</summary>
public sealed class UIPanel : UIElement
{
    public Color color = new(0f, 0f, 0f, 0.6f);
    public PanelTransition transition = PanelTransition.None;

    /// <summary>Length of the transition, in seconds.</summary>
    public float transitionSeconds = 0.4f;

    /// <summary>Fill the whole canvas, ignoring the rectangle.</summary>
    public bool fullScreen;

    /// <summary>While shown, only buttons inside this panel can be pressed (ad cards, dialogs).</summary>
    public bool modal;

    /// <summary>Tick at which the node last became active; the renderer animates the transition from it.</summary>
    public long ShownAtTick { get; private set; }

    protected internal override void OnEnable() => ShownAtTick = Runtime.Time.Ticks;

    protected internal override void Start() => ShownAtTick = Runtime.Time.Ticks;
}
