using TorqueDash.Engine.Runtime;

namespace TorqueDash.Desktop.Menus;

/// <summary>
/// Runs the stack of window menu screens: Up/Down move the focus over the rows that can be used, Left/Right
/// step a value, Enter (or a click) activates, Back leaves a screen. While the stack was opened as a pause,
/// the game is <see cref="GameRuntime.Frozen"/>; the last Back unfreezes it.
/// </summary>
internal sealed class MenuOverlay
{
    private readonly GameRuntime runtime;
    private readonly OverlayView view = new();
    private readonly List<(MenuScreen Screen, int Focus)> stack = new();
    private int focus;
    private int first;

    public MenuOverlay(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddRoot(view.Root);
        view.Root.SurviveSceneLoads();
    }

    public bool IsOpen => stack.Count > 0;

    /// <summary>The screen on top, or null.</summary>
    public MenuScreen? Top => stack.Count > 0 ? stack[^1].Screen : null;

    /// <summary>Whether this stack froze the game (a pause).</summary>
    public bool Freezes { get; private set; }

    /// <summary>A line under the rows: what just happened, or what a row waits for.</summary>
    public string Message { get; set; } = "";

    /// <summary>The navigation hint at the bottom.</summary>
    public string Hint { get; set; } = "";

    /// <summary>The focused row, or null.</summary>
    public MenuRow? Focused => Top is { } top && focus < top.Rows.Count ? top.Rows[focus] : null;

    public void Open(MenuScreen screen, bool freeze)
    {
        stack.Clear();
        Freezes = freeze;
        runtime.Frozen = freeze;
        Push(screen);
    }

    public void Push(MenuScreen screen)
    {
        if (stack.Count > 0)
        {
            stack[^1] = (stack[^1].Screen, focus);
        }

        stack.Add((screen, 0));
        focus = -1;
        first = 0;
        Message = "";
        MoveFocus(+1);
        view.Root.SetActive(true);
        Refresh();
    }

    /// <summary>Leaves the top screen; leaving the last one closes the menus and lets game time run again.</summary>
    public void Back()
    {
        if (stack.Count == 0)
        {
            return;
        }

        stack.RemoveAt(stack.Count - 1);
        Message = "";
        if (stack.Count == 0)
        {
            Close();
            return;
        }

        focus = stack[^1].Focus;
        Refresh();
    }

    public void Close()
    {
        stack.Clear();
        view.Root.SetActive(false);
        if (Freezes)
        {
            runtime.Frozen = false;
            Freezes = false;
        }
    }

    /// <summary>One frame: clicks reach the runtime's input as button presses; keys and pads arrive as <paramref name="nav"/>.</summary>
    public void Update(MenuNav nav)
    {
        var top = Top;
        if (top is null)
        {
            return;
        }

        var input = runtime.Input;
        for (int i = 0; i < OverlayView.VisibleRows; i++)
        {
            int index = first + i;
            if (index >= top.Rows.Count)
            {
                break;
            }

            if (input.ButtonPressed(OverlayView.LessButton(i)))
            {
                Step(index, -1);
                return;
            }

            if (input.ButtonPressed(OverlayView.MoreButton(i)))
            {
                Step(index, +1);
                return;
            }

            if (input.ButtonPressed(OverlayView.RowButton(i)) && top.Rows[index].CanFocus)
            {
                focus = index;
                Activate();
                return;
            }
        }

        if (nav.Back)
        {
            Back();
        }
        else if (nav.Up || nav.Down)
        {
            MoveFocus(nav.Up ? -1 : +1);
            Refresh();
        }
        else if (nav.Left || nav.Right)
        {
            Step(focus, nav.Left ? -1 : +1);
        }
        else if (nav.Accept)
        {
            Activate();
        }
    }

    /// <summary>Shows the top screen as it is now (after a value changed elsewhere).</summary>
    public void Refresh()
    {
        if (Top is not { } top)
        {
            return;
        }

        if (focus < first)
        {
            first = Math.Max(0, focus);
        }
        else if (focus >= first + OverlayView.VisibleRows)
        {
            first = focus - OverlayView.VisibleRows + 1;
        }

        // a heading just above the focus stays in sight
        if (first > 0 && first == focus && top.Rows[first - 1].IsHeading)
        {
            first--;
        }

        first = Math.Clamp(first, 0, Math.Max(0, top.Rows.Count - OverlayView.VisibleRows));
        view.Show(top, focus, first, Message, Hint);
    }

    private void Step(int index, int direction)
    {
        if (Top is { } top && index >= 0 && index < top.Rows.Count && top.Rows[index] is { Change: { } change } row && row.CanFocus)
        {
            focus = index;
            change(direction);
            Refresh();
        }
    }

    private void Activate()
    {
        var row = Focused;
        if (row is { Activate: { } act } && row.CanFocus)
        {
            act();
            Refresh();
        }
        else if (row?.Change is { } change && row.CanFocus)
        {
            change(+1);
            Refresh();
        }
    }

    private void MoveFocus(int direction)
    {
        if (Top is not { } top || top.Rows.Count == 0)
        {
            return;
        }

        int n = top.Rows.Count;
        for (int step = 1; step <= n; step++)
        {
            int index = ((focus + direction * step) % n + n) % n;
            if (top.Rows[index].CanFocus)
            {
                focus = index;
                return;
            }
        }
    }
}
