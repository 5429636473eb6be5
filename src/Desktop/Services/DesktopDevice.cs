using System.ComponentModel;
using System.Diagnostics;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Services;

/// <summary>The machine: reachability (assumed unless --offline), the application id, URLs opened without a shell, quitting.</summary>
internal sealed class DesktopDevice : Device
{
    private readonly bool offline;
    private readonly Action<string> log;
    private volatile string? urlProblem;

    public DesktopDevice(string applicationId, bool offline, Action<string> log)
    {
        ApplicationId = applicationId;
        this.offline = offline;
        this.log = log;
    }

    public bool QuitRequested { get; private set; }

    public override NetworkReachability Reachability =>
        offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public override string ApplicationId { get; }

    /// <summary>The program that opens URLs on this system.</summary>
    public static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public override string? UrlProblem => urlProblem;

    public override bool OpenUrl(string url)
    {
        urlProblem = null;

        // the URL is one argument to the opener, never shell text; one that looks like an option is refused
        if (string.IsNullOrWhiteSpace(url) || url.StartsWith('-') || !Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            return Failed(url, "not an absolute URL");
        }

        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };

            // the opener finds out later whether anything takes the URL; it says so by its exit code
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                {
                    Failed(url, $"{Opener} exited with {process.ExitCode}");
                }

                process.Dispose();
            };
            if (!process.Start())
            {
                return Failed(url, $"{Opener} did not start");
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return Failed(url, e.Message);
        }
    }

    public override void Quit() => QuitRequested = true;

    /// <summary>The system clipboard, through the window (an X selection under Xvfb).</summary>
    public override string? ClipboardText
    {
        get => Raylib_cs.Raylib.GetClipboardText_();
        set => Raylib_cs.Raylib.SetClipboardText(value ?? "");
    }

    private bool Failed(string url, string why)
    {
        urlProblem = why;
        log($"nothing opened '{url}': {why}");
        return false;
    }
}
