/*
 * Measures how small the texts come out on a 1280x800 screen and checks that the UI uses the whole
 * of that screen. The first test builds its own GameRuntime, plays it into the wanted state with
 * Run and lets the window's layout measure it; the other two drive the window's own program. Both
 * text tests go through AtEveryUiScale, which repeats a walk at two settings of the static UI
 * scale. Window size, UI scale and the overlay outlive a test, so each is put back after use.
 */
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Game.HouseAds;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A handheld PC's 1280x800 screen: every text the player sees is at least 12 px high.</summary>
[Collection(WindowCollection.Name)]
public class HandheldScreenTests(WindowThread window)
{
    /// <summary>
    /// Height limit in window pixels, handed to the walk together with the 1280x800 size; the texts
    /// that come back are failures.
    /// </summary>
    private const float SmallestText = 12f;

    // each screen in the state a player sees it: the title, the start menu, the garage, a race before and after start
    [WindowTheory]
    [InlineData("splashMenu", 4.0, null)]
    [InlineData("startMenu", 1.0, null)]
    [InlineData("menu", 1.0, null)]
    [InlineData("menu", 1.0, "openSettings")]
    [InlineData("menu", 1.0, "openJeepUpgrade")]
    [InlineData("Forest", 1.0, null)]
    [InlineData("Forest", 1.0, "start")]
    [InlineData("Forest", 1.0, "finish")]
    public void No_text_is_smaller_than_12_px_at_1280x800(string scene, double seconds, string? press)
    {
        // The work is done inside window.Run because the measuring uses the window's layout, which
        // belongs to the window's thread.
        var small = window.Run(() =>
        {
            // The game's shared state is static, so it is cleared before a new runtime is built;
            // the fixed seed below repeats the same random numbers in each run.
            SharedState.ResetAll();
            var ads = new HouseAdService();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
            ads.Attach(runtime);
            Assert.True(runtime.LoadSceneNow(scene));
            Run(runtime, seconds);
            // "finish" is no button: it stands for a scripted win, while other non-null values are
            // pressed as buttons by that name.
            if (press == "finish")
            {
                // over the line first: the results panel
                runtime.Input.Press("start");
                Run(runtime, 3);
                var player = runtime.Roots.First(r => r.Name == "Players").Find("jeep1")!;
                // The jeep is set 12 units before the line and sent on at 8 units a second. At
                // that speed 2.5 s would cover 20 units, enough to cross while "drive" is held.
                player.Position = runtime.Roots.First(r => r.Name == "FinishLine").Position + new System.Numerics.Vector3(-3.5f, 1, -12);
                player.GetComponent<Engine.Physics.RigidBody>()!.Velocity = new System.Numerics.Vector3(0, 0, 8);
                runtime.Input.Press("drive");
                Run(runtime, 2.5);
            }
            else if (press is not null)
            {
                // The press is held for a tenth of a second of game time so that frames run while
                // it is down, then two seconds let the opened panel or started race settle.
                runtime.Input.Press(press);
                Run(runtime, 0.1);
                runtime.Input.Release(press);
                Run(runtime, 2);
            }

            // The texts come from the local runtime, but the layout is the window's, so the real
            // font does the measuring.
            return AtEveryUiScale(() => TextFitWalk.SmallTexts(runtime, window.App.Ui.Layout, 1280, 800, SmallestText));
        });
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [WindowFact]
    public void The_settings_and_pause_menus_have_no_text_smaller_than_12_px_at_1280x800()
    {
        // Here the window's own runtime is walked, because the pause and settings menus belong to
        // the running program. A frame follows each menu call before the walk reads the result.
        var small = window.Run(() =>
        {
            window.App.Runtime.LoadSceneNow("race");
            window.App.Frame();
            window.App.Menus.Pause();
            window.App.Frame();
            var found = AtEveryUiScale(() => TextFitWalk.SmallTexts(window.App.Runtime, window.App.Ui.Layout, 1280, 800, SmallestText));
            window.App.Menus.OpenSettings();
            window.App.Frame();
            found.AddRange(AtEveryUiScale(() => TextFitWalk.SmallTexts(window.App.Runtime, window.App.Ui.Layout, 1280, 800, SmallestText)));
            window.App.Menus.Overlay.Close();
            return found;
        });
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }

    /// <summary>
    /// Checks the fill in three ways: the canvas height, the drive button's distance from the
    /// bottom edge, and the pixels of a screenshot.
    /// </summary>
    [WindowFact]
    public void At_1280x800_the_ui_fills_the_screen_instead_of_a_16_9_band()
    {
        var (canvasHeight, bottomGap, shot) = window.Run(() =>
        {
            window.App.Menus.Overlay.Close();
            Assert.True(window.App.Runtime.LoadSceneNow("race"));
            // Resized for real, since the canvas is fitted to the window's actual size; the
            // finally block restores 1280x720 even when a step throws.
            Raylib_cs.Raylib.SetWindowSize(1280, 800);
            try
            {
                var path = TestPaths.TempFile("handheld-race.png");
                // Four frames let the new size take effect, and the fifth is written to the
                // picture.
                for (int i = 0; i < 5; i++)
                {
                    window.App.Frame(i == 4 ? path : null);
                }

                // the drive button sits 60 canvas units above the canvas's bottom edge
                var drive = window.App.Runtime.Roots.First(r => r.Name == "HUD").Find("Drive")!.GetComponent<Engine.UI.UIButton>()!;
                var (_, top, _, height) = drive.CanvasRect;
                var canvas = Desktop.UI.CanvasTransform.Fit(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                // The button's bottom edge is turned from canvas units into window pixels, then
                // taken from the screen height.
                float gap = Raylib_cs.Raylib.GetScreenHeight() - canvas.ToWindow(new System.Numerics.Vector2(0, top + height)).Y;
                return (Engine.UI.UIElement.CanvasHeight, gap, path);
            }
            finally
            {
                Raylib_cs.Raylib.SetWindowSize(1280, 720);
                window.App.Frame();
            }
        });
        Assert.Equal(1200f, canvasHeight);
        // A 1200 unit canvas on 800 px gives 2/3 px per unit, so 60 units become 40 px, the middle
        // of this range.
        Assert.InRange(bottomGap, 35f, 45f);

        // no dark bar along the bottom: the race's field runs to the window's edge
        Assert.True(Screenshot.Load(shot).Share(0.0, 0.97, 0.3, 1.0, c => c.G > 60) > 0.8, "the race should reach the bottom edge");
    }

    /// <summary>The texts a walk finds at the smallest and the usual UI scale setting.</summary>
    private static List<string> AtEveryUiScale(Func<List<string>> walk)
    {
        // UiScale is static and seen by all UI elements, so the old value is kept and restored
        // even if the walk throws.
        var found = new List<string>();
        float before = Engine.UI.UIElement.UiScale;
        try
        {
            foreach (int percent in new[] { 80, 100 })
            {
                Engine.UI.UIElement.UiScale = percent / 100f;
                // Each finding is prefixed with its scale, 80 giving 0.8, so a failure tells at
                // which setting the text was too small.
                found.AddRange(walk().Select(line => $"UI scale {percent}%: {line}"));
            }
        }
        finally
        {
            Engine.UI.UIElement.UiScale = before;
        }

        return found;
    }

    private static void Run(GameRuntime runtime, double seconds)
    {
        // The end is fixed once from the current game time, and frames run until the clock reaches
        // it. Zero seconds runs no frame; the loop relies on RunFrame moving the clock on.
        for (long end = runtime.Time.Ticks + GameTime.ToTicks(seconds); runtime.Time.Ticks < end;)
        {
            runtime.RunFrame(10);
        }
    }
}
