using System.Diagnostics;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>Real key and pointer events, sent to the X server the window runs on.</summary>
internal static class Xdotool
{
    public static void Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {p.ExitCode} {error}");
    }

    /// <summary>The id of the display's root window (the desktop).</summary>
    public static string RootWindow()
    {
        var start = new ProcessStartInfo("xdotool", ["search", "--maxdepth", "0", ""]) { UseShellExecute = false, RedirectStandardOutput = true };
        using var p = Process.Start(start)!;
        var id = p.StandardOutput.ReadToEnd().Trim();
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.False(id.Length == 0, "xdotool found no root window");
        return id;
    }

    /// <summary>Gives this process's window the keyboard.</summary>
    public static void FocusOurWindow() => Run("search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(), ".", "windowfocus");
}
