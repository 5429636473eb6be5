/*
 * Checks crowded screens at the largest UI scale: that texts fit in each language, and that the
 * mode selector's buttons keep off its panel. Both tests play a fresh GameRuntime with no frame
 * loop of the window's, using Frames to pass time, Tap to press buttons and Find to reach nodes.
 * Walk brings one named screen up and hands it to TextFitWalk with the window's layout. UI scale
 * and canvas height are static, so each test restores what it changed in a finally block.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Menus;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game;
using TorqueDash.Game.HouseAds;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>With UI scale 120% and text size Largest, at 1280x720 and 1280x800, every text still fits and none is cut off.</summary>
[Collection(WindowCollection.Name)]
public class LargeUiTests(WindowThread window)
{
    [WindowTheory]
    [InlineData("garage")]
    [InlineData("modes")]
    [InlineData("race")]
    [InlineData("pause")]
    [InlineData("settings")]
    [InlineData("results")]
    public void Every_text_fits_at_the_largest_ui_scale_and_text_size(string screen)
    {
        // The scale is set before Walk builds its runtime and put back after the measuring, so
        // loading, play and walk all see one value.
        var misfits = window.Run(() =>
        {
            // the whole run at the largest UI scale, as a player with it set plays: what places itself (the ad banner) sees it
            float before = Engine.UI.UIElement.UiScale;
            Engine.UI.UIElement.UiScale = TextFitWalk.LargestUiScale;
            try
            {
                return Walk(screen);
            }
            finally
            {
                Engine.UI.UIElement.UiScale = before;
            }
        });
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    /// <summary>
    /// Brings the named screen up and returns its misfits. It must run on the window's thread, with
    /// UiScale already set by the caller.
    /// </summary>
    private List<string> Walk(string screen)
    {
        SharedState.ResetAll();
        var ads = new HouseAdService();
        var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices { Ads = ads }, new Random(1));
        ads.Attach(runtime);
        var settings = new GameSettings();
        // These menus are tied to the local runtime and fresh settings, so pausing here leaves the
        // window's own program alone; the window lends its strings.
        var menus = new WindowMenus(runtime, settings, new InputMapper(runtime, settings), window.App.Ui.Layout.Strings!);
        // "garage" and "modes" start from the menu scene; the other names start from Forest.
        Assert.True(runtime.LoadSceneNow(screen is "garage" or "modes" ? "menu" : "Forest"));
        Frames(runtime, 60);
        // "garage" and "race" have no case, because the loaded scene is already the screen to
        // measure.
        switch (screen)
        {
            case "modes":
                OpenModes(runtime);
                break;
            case "pause":
                menus.Pause();
                break;
            case "results":
                // a won race: the player set down just before the line, the opponent far behind
                Tap(runtime, "start");
                // The start needs time to run out before "drive" is pressed and the jeep is moved.
                Frames(runtime, 260);
                runtime.Input.Press("drive");
                Frames(runtime, 30);
                var finish = Find(runtime, "FinishLine").Position;
                // The jeep lands 12 units before the line with a speed of 8 units a second towards
                // it, while the opponents are put 150 units back, so the win does not depend on
                // how they drive.
                Find(runtime, "Players/jeep1").Position = finish + new System.Numerics.Vector3(-3.5f, 1, -12);
                Find(runtime, "Players/jeep1").GetComponent<Engine.Physics.RigidBody>()!.Velocity = new System.Numerics.Vector3(0, 0, 8);
                foreach (var opponent in Find(runtime, "Opponents").Children)
                {
                    opponent.Position = finish + new System.Numerics.Vector3(3.5f, 1, -150);
                }

                Frames(runtime, 120);
                // Guards the measurement: without a win the results would not be up, and the walk
                // would pass on the wrong screen.
                Assert.True(Find(runtime, "HUD/WinText").ActiveSelf, "the race should be won");
                break;
            case "settings":
                menus.OpenSettings();
                break;
        }

        return TextFitWalk.MisfitsAtLargestInEveryLanguage(runtime, window.App.Ui.Layout);
    }

    // the mode selector's own buttons sit around the shown mode's panel, never on it, however large the UI is set
    [WindowFact]
    public void No_button_of_the_mode_selector_lies_on_the_mode_panel()
    {
        var onPanel = window.Run(() =>
        {
            SharedState.ResetAll();
            var runtime = new GameRuntime(GameAssembly.OpenContent(), new RuntimeServices(), new Random(1));
            Assert.True(runtime.LoadSceneNow("menu"));
            Frames(runtime, 60);
            OpenModes(runtime);
            var selector = Find(runtime, "UI/ModeSelector");
            // Of the selector's active children whose names start with "m", exactly one may carry
            // a UIPanel; Single throws if none or several do.
            var panel = selector.Children.Where(n => n.ActiveSelf && n.Name.StartsWith('m'))
                .Select(n => n.GetComponent<Engine.UI.UIPanel>()).Single(p => p is not null)!;
            // The buttons are gathered once, but their rectangles are read again for each size
            // below, as they follow the scale and canvas height.
            var buttons = runtime.All<Engine.UI.UIButton>().Where(b => b.Node.IsActiveAndStaying && TextFitWalk.Inside(b.Node, selector)).ToList();
            float scale = Engine.UI.UIElement.UiScale, height = Engine.UI.UIElement.CanvasHeight;
            var found = new List<string>();
            try
            {
                foreach (float uiScale in new[] { 1f, TextFitWalk.LargestUiScale })
                {
                    foreach (var (w, h) in TextFitWalk.CommonSizes)
                    {
                        Engine.UI.UIElement.UiScale = uiScale;
                        // The window is not resized: setting the canvas height that Fit gives for
                        // a size is enough to place the elements as they would be there.
                        Engine.UI.UIElement.CanvasHeight = TorqueDash.Desktop.UI.CanvasTransform.Fit(w, h).Height;
                        var p = panel.CanvasRect;
                        foreach (var b in buttons)
                        {
                            var r = b.CanvasRect;
                            // Two boxes overlap when each starts before the other ends, on both
                            // axes. The comparisons are strict, so touching is allowed: a button
                            // from 0 to 100 beside a panel starting at 100 fails 100 < 100 and is
                            // not reported.
                            if (r.Left < p.Left + p.Width && p.Left < r.Left + r.Width && r.Top < p.Top + p.Height && p.Top < r.Top + r.Height)
                            {
                                found.Add($"{b.Node.Name} on the panel at {w}x{h}, UI {uiScale * 100:F0}%");
                            }
                        }
                    }
                }
            }
            finally
            {
                Engine.UI.UIElement.UiScale = scale;
                Engine.UI.UIElement.CanvasHeight = height;
            }

            return found;
        });
        Assert.Empty(onPanel);
    }

    // the garage's Start opens the mode selector; the second mode has the longest name box in use
    private static void OpenModes(GameRuntime runtime)
    {
        // The selector must have opened before "nextMode" can act on it, hence the 60 frames
        // between the two taps.
        Tap(runtime, "menu");
        Frames(runtime, 60);
        Tap(runtime, "nextMode");
        Frames(runtime, 30);
    }

    /// <summary>
    /// Splits at the first slash: "Players/jeep1" looks for "jeep1" under the root "Players", while
    /// "FinishLine" returns the root itself. A missing root throws.
    /// </summary>
    private static Engine.Scenes.SceneNode Find(GameRuntime runtime, string path)
    {
        var parts = path.Split('/', 2);
        var root = runtime.Roots.First(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Find(parts[1])!;
    }

    /// <summary>
    /// One frame runs between press and release so the game sees the button down. None runs after
    /// the release, so callers add frames for the effect.
    /// </summary>
    private static void Tap(GameRuntime runtime, string button)
    {
        runtime.Input.Press(button);
        Frames(runtime, 1);
        runtime.Input.Release(button);
    }

    /// <summary>
    /// Counts frames, not seconds; each passes the same step to RunFrame, which keeps runs
    /// repeatable.
    /// </summary>
    private static void Frames(GameRuntime runtime, int n)
    {
        for (int i = 0; i < n; i++)
        {
            runtime.RunFrame(10);
        }
    }
}
