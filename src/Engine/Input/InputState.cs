using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.UI;
namespace TorqueDash.Engine.Input;

/// <summary>
/// The virtual buttons and axes of one frame. A host (window or script) says which button names it
/// pressed or released and sets the axes; a press counts only when a button of that name is shown
/// (a <see cref="UIButton"/> node active in the hierarchy), so a shortcut never presses a hidden button.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> pressed = new(StringComparer.Ordinal);
    private readonly HashSet<string> released = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingPress = new(StringComparer.Ordinal);
    private readonly HashSet<string> pendingRelease = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly GameRuntime runtime;
    private readonly Predicate<string> notHeld;

    internal InputState(GameRuntime runtime)
    {
        this.runtime = runtime;
        notHeld = name => !held.Contains(name);
    }

    /// <summary>When false, presses need no visible button (for component tests without UI).</summary>
    public bool RequireVisibleButton { get; set; } = true;

    /// <summary>Whether the button was pressed in this frame. Names are case-sensitive.</summary>
    public bool ButtonPressed(string name) => pressed.Contains(name);

    /// <summary>Whether the button was released in this frame.</summary>
    public bool ButtonReleased(string name) => released.Contains(name);

    /// <summary>Whether the button is held down.</summary>
    public bool ButtonHeld(string name) => held.Contains(name);

    /// <summary>The value of an axis in [-1, 1]; 0 for an axis never set. The game uses "Horizontal".</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Host: the button goes down; it counts in the next frame if the button is shown then.</summary>
    public void Press(string name)
    {
        pendingPress.Add(name);
        pendingRelease.Remove(name);
    }

    /// <summary>Host: the button comes up; counts in the next frame when it was held.</summary>
    public void Release(string name) => pendingRelease.Add(name);

    /// <summary>Steps of an axis on each side of 0: values are kept to 1/16, so a run's steering is a few bits and replays exactly.</summary>
    public const int AxisSteps = 16;

    /// <summary>Host: sets an axis, clamped to [-1, 1] and kept to whole steps of 1/<see cref="AxisSteps"/>.</summary>
    public void SetAxis(string name, float value) => axes[name] = AxisValue(AxisStep(value));

    /// <summary>The whole step, -16 to 16, nearest an axis value (NaN counts as 0).</summary>
    public static int AxisStep(float value) => float.IsNaN(value) ? 0 : (int)MathF.Round(Math.Clamp(value, -1f, 1f) * AxisSteps);

    /// <summary>The axis value of a whole step.</summary>
    public static float AxisValue(int step) => Math.Clamp(step, -AxisSteps, AxisSteps) / (float)AxisSteps;

    /// <summary>Whether a button of this name is shown now.</summary>
    public bool IsButtonVisible(string name) => runtime.FindVisibleButton(name) is not null;

    internal void BeginFrame(bool frozen)
    {
        pressed.Clear();
        released.Clear();
        foreach (var name in pendingPress)
        {
            if (!RequireVisibleButton || IsButtonVisible(name))
            {
                pressed.Add(name);
                held.Add(name);
            }
        }

        pendingPress.Clear();
        foreach (var name in pendingRelease)
        {
            // frozen, the game cannot hear a release of a button it cannot reach: keep it for later
            if (frozen && held.Contains(name) && !IsButtonVisible(name))
            {
                continue;
            }

            if (held.Remove(name))
            {
                released.Add(name);
            }
        }

        if (frozen)
        {
            pendingRelease.RemoveWhere(notHeld);
        }
        else
        {
            pendingRelease.Clear();
        }
    }

    internal void ClearAll()
    {
        pressed.Clear();
        released.Clear();
        held.Clear();
        pendingPress.Clear();
        pendingRelease.Clear();
    }
}
