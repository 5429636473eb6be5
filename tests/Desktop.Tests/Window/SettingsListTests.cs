/*
 * Checks the window's menu overlay in three ways: by its state after simulated button taps, by the
 * layout of its scroll bar, and by the colours of a screenshot taken with the real mouse pointer
 * over a row. Work on the game and its menus is passed to window.Run, which hands back plain
 * values for the test to assert on. The first test builds its own runtime and menus, while the
 * other two drive the shared window.App and therefore close the overlay when done. A change to the
 * menus shows up in the tree or the picture only after a further Frame call, so the order of those
 * calls matters.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The game settings list: it opens from the garage's panel, shows that it scrolls, lights one row, and hides what is under it.</summary>
[Collection(WindowCollection.Name)]
public class SettingsListTests(WindowThread window)
{
    [WindowFact]
    public void Game_settings_opens_from_the_garage_panel_when_a_picture_runs_two_game_frames()
    {
        // a slow picture (30 fps) runs two game frames: the button's press lasts only the first of them
        bool open = window.Run(() =>
        {
            // SharedState is reached statically, not through the new runtime, so it is reset
            // before anything is built, or state from an earlier test could carry over.
            SharedState.ResetAll();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
            var settings = new GameSettings();
            var menus = new WindowMenus(runtime, settings, new InputMapper(runtime, settings), window.App.Ui.Layout.Strings!);
            Assert.True(runtime.LoadSceneNow("menu"));
            Tap(runtime, menus, "openSettings");
            Tap(runtime, menus, InputAction.GameSettingsButton);
            // Top is read only once IsOpen is true, so a tap that opened nothing gives false and
            // the assertion's message instead of a null dereference.
            return menus.Overlay.IsOpen && menus.Overlay.Top!.Title == "Settings";
        });
        Assert.True(open, "the game settings should be open");
    }

    [WindowFact]
    public void A_list_longer_than_the_box_shows_a_bar_that_follows_the_focus()
    {
        var (shownLong, topFirst, topLast, shownShort) = window.Run(() =>
        {
            window.App.Menus.OpenSettings();
            window.App.Frame();
            // The node is looked up once and read again after the race scene loads, so the test
            // relies on the WindowMenus root outliving a scene change.
            var scroll = window.App.Runtime.Roots.First(r => r.Name == "WindowMenus").Find("Scroll")!;
            var thumb = scroll.Find("Thumb")!.GetComponent<Engine.UI.UIPanel>()!;
            bool shown = scroll.ActiveInHierarchy;
            // Copied to a local because the thumb is a live component: its Top is read again once
            // the focus has moved. Top grows downwards, so a larger value later means a lower bar.
            float first = thumb.CanvasRect.Top;
            // Up from the first row wraps to the last
            window.App.Menus.Overlay.Update(new MenuNav(Up: true, false, false, false, false, false));

            // The overlay has already taken the key, but the thumb's rectangle is read only after
            // another frame has laid it out.
            window.App.Frame();
            float last = thumb.CanvasRect.Top;
            window.App.Menus.Overlay.Close();
            window.App.Runtime.LoadSceneNow("race");
            window.App.Frame();
            window.App.Menus.Pause();
            window.App.Frame();
            bool shortShown = scroll.ActiveInHierarchy;
            window.App.Menus.Overlay.Close();
            return (shown, first, last, shortShown);
        });
        Assert.True(shownLong, "the settings list has more rows than the box: its bar should show");
        Assert.True(topLast > topFirst + 100, $"the bar should move down with the focus ({topFirst} -> {topLast})");
        Assert.False(shownShort, "the pause menu fits the box: no bar");
    }

    [WindowFact]
    public void Under_the_mouse_a_row_looks_like_the_others_and_the_box_hides_the_garage()
    {
        var shot = TestPaths.TempFile("settings-hover.png");
        window.Run(() =>
        {
            // Starts from a closed overlay whatever ran before, then draws the garage once so that
            // there is something behind the box to hide.
            window.App.Menus.Overlay.Close();
            Assert.True(window.App.Runtime.LoadSceneNow("menu"));
            window.App.Frame();
            window.App.Menus.OpenSettings();
            window.App.Frame();
            return 0;
        });
        Xdotool.FocusOurWindow();

        // the fourth row's middle, between its name and its "<" (canvas 1050, 540 - 350 + 3 * 66)
        var at = window.Run(() =>
        {
            var canvas = Desktop.UI.CanvasTransform.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            // The pointer tool works in screen pixels, so the canvas point is first fitted to the
            // window's current size and then shifted by the window's position.
            return Raylib_cs.Raylib.GetWindowPosition() + canvas.ToWindow(new System.Numerics.Vector2(1050, 388));
        });
        Xdotool.Run("mousemove", ((int)at.X).ToString(), ((int)at.Y).ToString());
        // The pointer was moved from outside the program, so a few frames pass for the window to
        // notice it before the picture is taken.
        window.Frames(3);
        window.Run(() =>
        {
            window.App.Frame(shot);
            window.App.Menus.Overlay.Close();
            return 0;
        });

        var picture = Screenshot.Load(shot);
        // Both samples are 16 canvas units high and centred on their rows: 388 for the fourth, and
        // 388 + 66 = 454 for the fifth. Focus starts on the first row, so neither is the focused
        // one and just the pointer tells them apart.
        var hovered = Mean(picture, 1030, 1070, 380, 396);
        var plain = Mean(picture, 1030, 1070, 446, 462);
        Assert.True(Math.Abs(hovered.R - plain.R) + Math.Abs(hovered.G - plain.G) + Math.Abs(hovered.B - plain.B) < 8,
            $"the row under the mouse {hovered} should look like the row below it {plain}: only the focused row is lit");

        // a strip of the box left of the rows, over the garage: one colour, nothing of the garage shows through
        double box = picture.Share(Frac(320, picture.Width, 1920), 0.3, Frac(360, picture.Width, 1920), 0.7,
            c => Math.Abs(c.R - 13) <= 2 && Math.Abs(c.G - 18) <= 2 && Math.Abs(c.B - 31) <= 2);
        Assert.True(box > 0.99, $"the box should be opaque; {box:P0} of it has its own colour");
    }

    /// <summary>
    /// Share takes its bounds as fractions of the picture, so canvas x 320 of 1920 becomes about
    /// 0.167.
    /// </summary>
    private static double Frac(double canvasX, int width, double canvasWidth) => canvasX / canvasWidth;

    // the mean colour of a canvas rectangle (reference 1920x1080) in the picture
    private static (double R, double G, double B) Mean(Screenshot picture, int left, int right, int top, int bottom)
    {
        // Scales canvas units to picture pixels: in a picture 1280 wide, sx is 2/3 and left 1030
        // starts at pixel 686. Right and bottom are exclusive. A rectangle that shrinks to no
        // pixels gives NaN, which fails the caller's "less than 8" check rather than passing it.
        double sx = picture.Width / 1920.0, sy = picture.Height / 1080.0;
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(top * sy); y < (int)(bottom * sy); y++)
        {
            for (int x = (int)(left * sx); x < (int)(right * sx); x++)
            {
                var c = picture[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }

    // pressed in one picture that runs two game frames, let go in the next
    private static void Tap(GameRuntime runtime, WindowMenus menus, string button)
    {
        // Gives whatever the previous step opened 30 game frames to run before the button is
        // pressed.
        for (int i = 0; i < 30; i++)
        {
            runtime.RunFrame(10);
            menus.AfterGameFrame();
        }

        menus.Update();
        runtime.Input.Press(button);
        // AfterGameFrame runs after each game frame but Update once per picture, so the press has
        // to be caught in the first pass and kept for the Update after the second. Looking for it
        // only in Update would miss it.
        for (int i = 0; i < 2; i++)
        {
            runtime.RunFrame(10);
            menus.AfterGameFrame();
        }

        menus.Update();
        // The release gets a game frame and an Update of its own, so the next Tap begins with the
        // button up.
        runtime.Input.Release(button);
        runtime.RunFrame(10);
        menus.AfterGameFrame();
        menus.Update();
    }
}
