using System.ComponentModel;
using System.Diagnostics;
using TorqueDash.Engine;

namespace TorqueDash.Desktop.Services;

/// <summary>The machine: reachability (assumed unless --offline), the application id, URLs opened without a shell, quitting.</summary>
internal sealed class DesktopDevice : Device
{
    private readonly bool offline;
    private readonly Action<string> log;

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

    public override bool OpenUrl(string url)
    {
        // the URL is one argument to the opener, never shell text; one that looks like an option is refused
        if (string.IsNullOrWhiteSpace(url) || url.StartsWith('-') || !Uri.TryCreate(url, UriKind.Absolute, out _))
        {
            log($"not opening '{url}': not an absolute URL");
            return false;
        }

        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log($"nothing opened '{url}': {e.Message}");
            return false;
        }
    }

    public override void Quit() => QuitRequested = true;
}
