using System.Diagnostics;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>Real key events (sent to the X server by xdotool) press the shown button with that shortcut.</summary>
[Collection(WindowCollection.Name)]
public class KeyTapTests(WindowThread window)
{
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_tapped_between_two_frames_presses_and_releases_its_button_once(bool holdOverAFrame)
    {
        window.Run(() =>
        {
            Assert.True(window.App.Runtime.LoadSceneNow("buttons"));
            window.App.Frame();
            return 0;
        });
        Xdotool("search", "--onlyvisible", "--pid", Environment.ProcessId.ToString(), ".", "windowfocus");
        window.Frames(2);

        int pressed = 0, released = 0;
        if (holdOverAFrame)
        {
            Xdotool("keydown", "Return");
            Count(2, ref pressed, ref released);
            Xdotool("keyup", "Return");
        }
        else
        {
            // down and up again before the window polls: a tap shorter than a frame
            Xdotool("key", "Return");
        }

        Count(4, ref pressed, ref released);

        Assert.Equal(1, pressed);
        Assert.Equal(1, released);
        Assert.False(window.Run(() => window.App.Runtime.Input.ButtonHeld("start")));
    }

    private void Count(int frames, ref int pressed, ref int released)
    {
        var (p, r) = window.Run(() =>
        {
            int p = 0, r = 0;
            for (int i = 0; i < frames; i++)
            {
                window.App.Frame();
                p += window.App.Runtime.Input.ButtonPressed("start") ? 1 : 0;
                r += window.App.Runtime.Input.ButtonReleased("start") ? 1 : 0;
            }

            return (p, r);
        });
        pressed += p;
        released += r;
    }

    private static void Xdotool(params string[] args)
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
}
