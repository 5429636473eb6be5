using System.Runtime.InteropServices;

namespace TorqueDash.Desktop;

/// <summary>
/// Tells before raylib opens a window whether there is a display to open it on: raylib crashes the
/// process when its windowing layer cannot start, so the game asks X itself first.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise what is wrong, for one line on standard error.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display to open a window on: DISPLAY is not set (under a virtual display, start Xvfb and set DISPLAY)";
        }

        try
        {
            // a loaded X server now and then refuses a connection it takes a moment later
            for (int attempt = 1; attempt <= App.WindowStart.Tries; attempt++)
            {
                var connection = XOpenDisplay(display);
                if (connection != IntPtr.Zero)
                {
                    XCloseDisplay(connection);
                    return null;
                }

                if (attempt < App.WindowStart.Tries)
                {
                    Thread.Sleep(App.WindowStart.Pause);
                }
            }

            return $"cannot open the display '{display}': is the X server running and may we use it?";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without libX11 we cannot tell; let the window library try
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
