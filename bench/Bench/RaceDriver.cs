using TorqueDash.Desktop.App;
using TorqueDash.Engine.Services;

namespace TorqueDash.Bench;

/// <summary>Plays a race in a window the way a player would: "start" whenever it shows, "drive" held or let go as asked.</summary>
internal sealed class RaceDriver(DesktopApp app)
{
    /// <summary>The runtime's services from what the window provides (ads, analytics and saves stay the recording and in-memory ones).</summary>
    public static RuntimeServices Services(ServiceParts parts) => new()
    {
        Haptics = parts.Haptics,
        Device = parts.Device,
        DebugLog = parts.Log,
        Audio = parts.Audio,
    };

    private bool drive;
    private int frame;

    /// <summary>Presses for this frame and runs it; <paramref name="screenshot"/> is written from it when given.</summary>
    public void Frame(bool wantDrive, string? screenshot = null)
    {
        var input = app.Runtime.Input;
        if (frame % 30 == 0 && app.Runtime.FindVisibleButton("start") is not null)
        {
            input.Press("start");
        }
        else
        {
            input.Release("start");
        }

        if (wantDrive != drive)
        {
            if (wantDrive)
            {
                input.Press("drive");
            }
            else
            {
                input.Release("drive");
            }

            drive = wantDrive;
        }

        app.Frame(screenshot);
        frame++;
    }
}
