/*
 * Steps the opponent strength setting through the real input path: xdotool sends keys and a click,
 * and the window's frames pick them up. After each change Shown compares the stored value with the
 * text on the row, so a setting that changes without its label, or the reverse, fails. Input is
 * sent from the test's thread, while program state is read inside window.Run, and frames must run
 * between the two.
 */
using System.Numerics;
using Raylib_cs;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The settings screen's opponent strength row, stepped by real keys and a real pointer click.</summary>
[Collection(WindowCollection.Name)]
public class OpponentsSettingTests(WindowThread window)
{
    [WindowFact]
    public void The_opponents_row_steps_through_relaxed_normal_and_fierce_by_arrow_keys_and_by_a_click()
    {
        // Starting from "normal", the middle value, leaves room to step either way, whatever an
        // earlier test stored.
        window.Run(() =>
        {
            window.App.Menus.Overlay.Close();
            Assert.True(window.App.Runtime.LoadSceneNow("buttons"));
            window.App.Settings.Set(SettingKeys.Opponents, "normal");
            window.App.Frame();
            window.App.Menus.OpenSettings();
            window.App.Frame();
            return 0;
        });
        // Keys go to the window that has the focus, so it is taken before the first one.
        Xdotool.FocusOurWindow();
        // Walks down until the row has the focus, so the test does not depend on the row's place.
        // Thirty tries bound the loop, and the assert after it reports a row that was not reached.
        for (int i = 0; i < 30 && window.Run(() => window.App.Menus.Overlay.Focused?.Name) != "Opponents"; i++)
        {
            Xdotool.Run("key", "Down");
            window.Frames(2);
        }

        Assert.Equal("Opponents", window.Run(() => window.App.Menus.Overlay.Focused?.Name));
        Xdotool.Run("key", "Right");
        window.Frames(2);
        Assert.Equal(("fierce", "Fierce"), Shown());
        // Two steps left from fierce: first normal, then relaxed. The frames between them let each
        // key be taken as a press of its own.
        Xdotool.Run("key", "Left");
        window.Frames(2);
        Xdotool.Run("key", "Left");
        window.Frames(2);
        Assert.Equal(("relaxed", "Relaxed"), Shown());

        // the pointer on the row's ">" arrow
        var screen = window.Run(() =>
        {
            var more = Row().Find("More")!.GetComponent<UIButton>()!;
            var canvas = CanvasTransform.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var r = more.CanvasRect;
            // The arrow's centre goes from canvas units to window pixels, and the window's
            // position is added because xdotool moves the pointer in screen coordinates.
            return Raylib.GetWindowPosition() + canvas.ToWindow(new Vector2(r.Left + r.Width / 2, r.Top + r.Height / 2));
        });
        Xdotool.Run("mousemove", ((int)screen.X).ToString(), ((int)screen.Y).ToString());
        // The pointer's new place must be seen by a frame before the click arrives. One click then
        // steps relaxed up to normal.
        window.Frames(2);
        Xdotool.Run("click", "1");
        window.Frames(3);
        Assert.Equal(("normal", "Normal"), Shown());
        window.Run(() =>
        {
            window.App.Menus.Overlay.Close();
            return 0;
        });
    }

    // the stored value, and the value the row shows
    private (string, string) Shown() => window.Run(() =>
        (window.App.Settings.Text(SettingKeys.Opponents), Row().Find("Value")!.GetComponent<TextLabel>()!.Text));

    // on the window's thread: the shown row named "Opponents"
    private SceneNode Row()
    {
        // The row is found by the name it displays, so the strings must be in English; children
        // without a "Name" label are passed over.
        var menus = window.App.Runtime.Roots.First(r => r.Name == "WindowMenus");
        return menus.Children.First(c => c.Find("Name")?.GetComponent<TextLabel>()?.Text == "Opponents");
    }
}
