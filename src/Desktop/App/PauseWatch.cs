using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Services;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Focus, minimising and suspends become the pause hooks. A race left alone or resumed after a suspend waits in the
/// pause menu; the pause hooks save progress as before.
/// </summary>
internal sealed class PauseWatch(GameRuntime runtime, WindowMenus menus, LogFile? logFile)
{
    private readonly SuspendWatch suspend = new();
    private bool? paused;

    /// <summary>Where the window's state is read; tests put their own here.</summary>
    public IWindowState WindowState { get; set; } = new RaylibWindowState();

    /// <summary>At the start of a frame: whether it follows a suspend (then a race waits in the pause menu).</summary>
    public bool Resumed()
    {
        bool resumed = suspend.Resumed();
        if (resumed)
        {
            logFile?.Write($"resumed after {suspend.LastGap:0.0} s away; the pause menu is open in a race");
            menus.Pause();
        }

        return resumed;
    }

    /// <summary>Just before the frame is shown: the wait for the next one starts.</summary>
    public void Waiting() => suspend.Waiting();

    /// <summary>At the end of a frame: a change of focus or minimising runs the pause hooks.</summary>
    public void Track()
    {
        bool now = WindowState.LeftAlone;

        // the first frames only tell how the window started; the hooks hear about changes
        if (paused is null)
        {
            paused = now;
            return;
        }

        if (now != paused)
        {
            paused = now;
            if (now)
            {
                menus.Pause();
            }

            runtime.ApplicationPause(now);
        }
    }
}
