/*
 * Puts the real pointer on a canvas point of the "buttons" scene, presses and releases it, and
 * compares the input state with the expected button. Scene and frame work goes through the
 * window's thread, while xdotool runs between those calls, so each event is sent before the frames
 * that should see it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.UI;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A real pointer click (sent to the X server by xdotool) presses the button drawn under it, and only a pressable one.</summary>
[Collection(WindowCollection.Name)]
public class ClickTests(WindowThread window)
{
    private static readonly string[] names = ["start", "restart", "ok"];

    /// <summary>
    /// The point (400, 300) appears twice: it presses "start" without the dialog and nothing with
    /// it.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 400, 300, "start")]
    [InlineData(false, 1400, 300, null)]
    [InlineData(false, 1800, 1000, null)]
    [InlineData(true, 400, 300, null)]
    [InlineData(true, 960, 640, "ok")]
    public void Click_presses_the_pressable_button_under_the_pointer(bool dialogShown, float canvasX, float canvasY, string? expected)
    {
        var screen = window.Run(() =>
        {
            Assert.True(window.App.Runtime.LoadSceneNow("buttons"));
            window.App.Frame();
            window.App.Runtime.Roots.First(r => r.Name == "Dialog").SetActive(dialogShown);
            window.App.Frame();
            var canvas = CanvasTransform.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Canvas to window, then plus the window's own position, because xdotool moves the
            // pointer in screen coordinates.
            return Raylib.GetWindowPosition() + canvas.ToWindow(new Vector2(canvasX, canvasY));
        });

        Xdotool("mousemove", ((int)screen.X).ToString(), ((int)screen.Y).ToString());
        // The move gets two frames of its own before the button goes down.
        window.Frames(2);
        Xdotool("mousedown", "1");
        var pressed = PressesOverFrames(4);
        Xdotool("mouseup", "1");
        var released = window.Run(() =>
        {
            bool any = false;
            for (int i = 0; i < 4; i++)
            {
                window.App.Frame();
                // Only the expected button is asked, so with none expected this stays false.
                any |= expected is not null && window.App.Runtime.Input.ButtonReleased(expected);
            }

            return any;
        });

        // The whole list is compared, so a press reported on two frames, or by a second button,
        // fails too.
        Assert.Equal(expected is null ? [] : new[] { expected }, pressed);
        Assert.Equal(expected is not null, released);
    }

    private List<string> PressesOverFrames(int frames) => window.Run(() =>
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            window.App.Frame();
            foreach (var name in names)
            {
                if (window.App.Runtime.Input.ButtonPressed(name))
                {
                    seen.Add(name);
                }
            }
        }

        return seen;
    });

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.Equal(0, p.ExitCode);
    }
}
