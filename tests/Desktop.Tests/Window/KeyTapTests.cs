/*
 * Drives the shared window with real X events from xdotool and counts what the input layer reports
 * for the button "start". The test runs each frame itself on the window's thread, so it decides
 * which events fall between two polls. It loads the scene and aims the pointer, sends the press
 * and release with or without frames between them, then Count adds up the edges seen.
 */
using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.UI;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>Real key and pointer events (sent to the X server by xdotool) press the shown button with that shortcut or under the pointer.</summary>
[Collection(WindowCollection.Name)]
public class KeyTapTests(WindowThread window)
{
    [WindowTheory]
    [InlineData("key", true)]
    [InlineData("key", false)]
    [InlineData("click", true)]
    [InlineData("click", false)]
    public void A_key_or_click_between_two_frames_presses_and_releases_its_button_once(string device, bool holdOverAFrame)
    {
        var start = window.Run(() =>
        {
            Assert.True(window.App.Runtime.LoadSceneNow("buttons"));
            window.App.Frame();
            var canvas = CanvasTransform.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The canvas point is mapped into the window and then shifted by the window's place on
            // the screen, because xdotool moves the pointer in screen coordinates.
            return Raylib.GetWindowPosition() + canvas.ToWindow(new Vector2(400, 300));
        });
        Xdotool.FocusOurWindow();
        Xdotool.Run("mousemove", ((int)start.X).ToString(), ((int)start.Y).ToString());
        window.Frames(2);

        var (down, up, both) = device == "key" ? ("keydown", "keyup", "key") : ("mousedown", "mouseup", "click");
        var which = device == "key" ? "Return" : "1";
        int pressed = 0, released = 0;
        if (holdOverAFrame)
        {
            Xdotool.Run(down, which);
            // Two frames run while the key or button is down, so the press and the release reach
            // different polls.
            Count(2, ref pressed, ref released);
            Xdotool.Run(up, which);
        }
        else
        {
            // down and up again before the window polls: a tap shorter than a frame
            Xdotool.Run(both, which);
        }

        // More frames than one tap needs, so a repeated press or release would be counted too.
        Count(4, ref pressed, ref released);

        Assert.Equal(1, pressed);
        Assert.Equal(1, released);
        Assert.False(window.Run(() => window.App.Runtime.Input.ButtonHeld("start")));
    }

    private void Count(int frames, ref int pressed, ref int released)
    {
        // A lambda cannot capture ref parameters, so the counts come back as a tuple and are added
        // outside.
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
}
