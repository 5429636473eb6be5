/*
 * Exercises pausing and fullscreen in the real window, with keys sent by xdotool and state read on
 * the window's thread. Tests begin with Open, which closes leftover menus, loads a scene and takes
 * the focus; after that, input has effect once frames run. Pausing is reached by Esc, by a long
 * gap between frames, by a replaced window state and by another process taking the focus. The
 * program is shared between tests, so changes to its state, settings or scene are undone before
 * the next one.
 */
using System.Diagnostics;
using Raylib_cs;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>Esc in a race opens the pause menu over a frozen race; F11 switches fullscreen on and off.</summary>
[Collection(WindowCollection.Name)]
public class PauseWindowTests(WindowThread window)
{
    [WindowFact]
    public void Esc_in_a_race_shows_the_pause_menu_and_no_game_time_passes_until_it_closes()
    {
        // Return presses the race's start button, and the countdown's "3" is then the value that
        // must stand still during the pause.
        Open("race");
        Xdotool.Run("key", "Return");
        window.Frames(3);
        Assert.Equal("3", Label("HUD/Count"));

        Xdotool.Run("key", "Escape");
        window.Frames(2);
        // All three are read in one Run, so no frame can fall between them and the tick count
        // belongs to the paused state.
        var (paused, title, ticks) = window.Run(() => (window.App.Menus.Paused, LabelNow("WindowMenus/Title"), window.App.Runtime.Time.Ticks));
        Assert.True(paused);
        Assert.Equal("Paused", title);

        var shot = TestPaths.TempFile("pause-menu.png");
        window.Run(() =>
        {
            // Sixty frames are drawn while paused, the last one into the picture; the tick count
            // must be exactly the same afterwards.
            for (int i = 0; i < 60; i++)
            {
                window.App.Frame(i == 59 ? shot : null);
            }

            return 0;
        });
        Assert.Equal(ticks, window.Run(() => window.App.Runtime.Time.Ticks));
        Assert.Equal("3", Label("HUD/Count"));

        // the box of the menu is dark over the green field; the field at the side is dimmed, not hidden
        var picture = Screenshot.Load(shot);
        // The four numbers are left, top, right and bottom as shares of the picture. More than 80%
        // of that area must be dark, which leaves room for the menu's text.
        Assert.True(picture.Share(0.3, 0.5, 0.7, 0.8, c => c.R < 40 && c.G < 50 && c.B < 60) > 0.8, "the menu's box should be dark");
        // Green must lead red by more than 8, so the field is still visible, yet stay under 120,
        // so it is dimmed.
        Assert.True(picture.Share(0.0, 0.85, 0.1, 1.0, c => c.G > c.R + 8 && c.G < 120) > 0.8, "the race should show dimmed beside the menu");

        Xdotool.Run("key", "Escape");
        window.Frames(2);
        Assert.False(window.Run(() => window.App.Menus.Paused || window.App.Runtime.Frozen));
        // The count must move again after closing, which shows that the earlier standstill came
        // from the pause.
        window.Frames(60);
        Assert.NotEqual("3", Label("HUD/Count"));
    }

    [WindowFact]
    public void A_race_back_from_a_suspend_has_not_jumped_ahead_and_waits_in_the_pause_menu()
    {
        Open("race");
        Xdotool.Run("key", "Return");
        window.Frames(3);
        long before = window.Run(() => window.App.Runtime.Time.Ticks);

        // the program stopped between two frames, as a handheld's sleep or SIGSTOP does it
        window.Run(() =>
        {
            // Sleeping on the window's thread holds up the frames themselves. The gap is half a
            // second over the watch's limit, and the single frame after it has to notice.
            Thread.Sleep(TimeSpan.FromSeconds(SuspendWatch.Seconds + 0.5));
            window.App.Frame();
            return 0;
        });
        var (paused, ticks) = window.Run(() => (window.App.Menus.Paused, window.App.Runtime.Time.Ticks));
        Assert.True(paused, "the pause menu should be open");
        // At most 10 ticks may pass, so the slept time must not be played as game time.
        Assert.True(ticks - before <= 10, $"the race went on {ticks - before} ticks over the suspend");
        Assert.Equal("3", Label("HUD/Count"));

        Xdotool.Run("key", "Escape");
        window.Frames(2);
        Assert.False(window.Run(() => window.App.Menus.Paused));
    }

    [WindowFact]
    public void A_window_left_alone_in_a_race_pauses_it_saves_and_tells_the_hooks_when_it_is_back()
    {
        Open("race");
        // Stands in for the real window's state, so being left alone can be switched on and off
        // without another program.
        var state = new LeftAloneSwitch();
        var heard = new List<bool>();
        window.Run(() =>
        {
            // The node gets the component that saves progress and a listener that records the
            // pause calls, both reached through the runtime's own hooks.
            var music = new Engine.Scenes.SceneNode("Music");
            music.AddComponent(new Game.State.SaveLoadController());
            music.AddComponent(new PauseEar(heard));
            window.App.Runtime.AddRoot(music);
            window.App.WindowState = state;
            return 0;
        });
        Xdotool.Run("key", "Return");
        window.Frames(3);
        // A recognisable amount set after the race has started; finding it in the save store shows
        // that the pause wrote it.
        window.Run(() => Game.State.CoinController.coins = 777);

        try
        {
            state.LeftAlone = true;
            window.Frames(2);
            Assert.True(window.Run(() => window.App.Menus.Paused && window.App.Runtime.Frozen), "the race should wait in the pause menu");
            Assert.Equal(777, window.Run(() => window.App.Runtime.Services.SaveStore.LoadInt("coins")));

            state.LeftAlone = false;
            window.Frames(2);
            // Exactly one call on leaving and one on return: a hook repeated on each frame would
            // make the list longer and fail.
            Assert.Equal([true, false], heard);
            Assert.True(window.Run(() => window.App.Menus.Paused), "coming back leaves the pause menu open until the player closes it");
        }
        finally
        {
            window.Run(() =>
            {
                // The shared window gets its real state back, and the reset clears the 777 coins,
                // even when an assert above fails.
                window.App.WindowState = new RaylibWindowState();
                Engine.State.SharedState.ResetAll();
                return 0;
            });
        }
    }

    // the one test that takes the focus away for real: another process's window takes the keyboard
    [WindowFact]
    [Trait("Category", "Slow")]
    public void Losing_focus_in_a_race_opens_the_pause_menu_and_runs_the_pause_hooks()
    {
        Open("race");
        window.Run(() =>
        {
            // the loader that rides on the title's music node in the game, so the pause hooks have progress to save
            var music = new Engine.Scenes.SceneNode("Music");
            music.AddComponent(new Game.State.SaveLoadController());
            window.App.Runtime.AddRoot(music);
            return 0;
        });
        Xdotool.Run("key", "Return");
        window.Frames(3);
        window.Run(() => Game.State.CoinController.coins = 777);

        // another window takes the keyboard: a second copy of the program
        string thiefFolder = Directory.CreateDirectory(TestPaths.TempFile("focus-thief")).FullName;
        // Runs the program's DLL with the dotnet host named by the environment, or the one on the
        // path. The huge frame count keeps it open until the finally block kills it.
        var other = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "exec", TestPaths.ProgramDll, "--mute", "--content", TestPaths.TestContent, "--scene", "probe", "--frames", "100000", "--save", Path.Combine(thiefFolder, "progress.db") })
        {
            other.ArgumentList.Add(a);
        }

        using var thief = System.Diagnostics.Process.Start(other)!;
        try
        {
            // a loaded machine may take many seconds to start the other program and show its window
            bool paused = false;
            // Polls until the pause menu opens or 90 s have passed. Each round sleeps 100 ms and
            // runs one frame, without which the program could not notice the lost focus.
            var patience = System.Diagnostics.Stopwatch.StartNew();
            for (int attempt = 0; patience.Elapsed < TimeSpan.FromSeconds(90) && !paused; attempt++)
            {
                Thread.Sleep(100);
                // Attempts 5, 15, 25 and so on push the focus over, about once a second, in case
                // the new window did not take it by itself.
                if (attempt % 10 == 5)
                {
                    TryFocus(thief.Id);
                }

                window.Frames(1);
                paused = window.Run(() => window.App.Menus.Paused);
            }

            // The message is put together before the assert is called, so ThiefState also runs
            // when the test passes.
            Assert.True(paused, "the pause menu should open when the window loses focus; " + ThiefState(thief, thiefFolder));
            Assert.True(window.Run(() => window.App.Runtime.Frozen));
            Assert.Equal(777, window.Run(() => window.App.Runtime.Services.SaveStore.LoadInt("coins")));
        }
        finally
        {
            // The other window must be gone before the next test needs the focus, so its exit is
            // awaited for up to 10 s.
            thief.Kill();
            thief.WaitForExit(10_000);
            window.Run(() =>
            {
                Engine.State.SharedState.ResetAll();
                return 0;
            });
        }
    }

    // what the other program did, so a run that never lost the focus says why
    private static string ThiefState(System.Diagnostics.Process thief, string folder)
    {
        // The last five log lines are enough for a message; a program that failed before logging
        // gives "no log".
        string log = Path.Combine(folder, "torquedash.log");
        string tail = File.Exists(log) ? string.Join(" | ", File.ReadLines(log).TakeLast(5)) : "no log";
        // The exit code can be read only after the process has ended, so HasExited is asked first.
        return (thief.HasExited ? $"the other program exited with {thief.ExitCode}" : "the other program still ran") + "; its log: " + tail;
    }

    private static void TryFocus(int pid)
    {
        try
        {
            // The pattern "." matches any non-empty window name, so the process id makes the
            // choice, and windowfocus then acts on the window found.
            Xdotool.Run("search", "--onlyvisible", "--pid", pid.ToString(), ".", "windowfocus");
        }
        catch (Xunit.Sdk.XunitException)
        {
            // its window is not up yet; the next attempt tries again
        }
    }

    /// <summary>
    /// With the race started, Restart can be focused: one Down from Resume reaches it and two reach
    /// Garage.
    /// </summary>
    [WindowTheory]
    [InlineData(1, "restart")]
    [InlineData(2, "menu")]
    public void Restart_and_garage_in_the_pause_menu_press_the_races_own_buttons_once_the_game_runs(int downs, string button)
    {
        Open("race");
        Xdotool.Run("key", "Return");
        window.Frames(3);
        Xdotool.Run("key", "Escape");
        window.Frames(2);
        for (int i = 0; i < downs; i++)
        {
            Xdotool.Run("key", "Down");
            window.Frames(1);
        }

        // No frames are run here on purpose: the press may come in the very next one, and the loop
        // below has to count it.
        Xdotool.Run("key", "Return");
        var pressed = window.Run(() =>
        {
            // ButtonPressed is asked after each of four frames and the hits are added, so a press
            // that comes twice fails just as one that never comes.
            int presses = 0;
            for (int i = 0; i < 4; i++)
            {
                window.App.Frame();
                presses += window.App.Runtime.Input.ButtonPressed(button) ? 1 : 0;
            }

            var result = (presses, window.App.Menus.Paused);

            // the race's transition would load the next scene a second later: end it here
            window.App.Runtime.LoadSceneNow("buttons");
            return result;
        });
        Assert.Equal((1, false), pressed);
    }

    // before the start press Restart is greyed: Down passes over it to every row below, none reached only by wrapping
    [WindowFact]
    public void Down_in_the_pause_menu_before_the_start_passes_the_greyed_restart()
    {
        Open("race");
        Xdotool.Run("key", "Escape");
        window.Frames(2);
        var rows = new List<string?>();
        // Read before moving, while the race waits for its start; the Rows list still holds the
        // greyed row, though it cannot take the focus.
        bool restartGreyed = window.Run(() => window.App.Menus.Overlay.Top!.Rows.Single(r => r.Name == "Restart").CanFocus == false);
        rows.Add(window.Run(() => window.App.Menus.Overlay.Focused?.Name));
        // Four steps after the first reading give five names. The last Down wraps from Quit to
        // Resume, which shows that no row was left out on the way.
        for (int i = 0; i < 4; i++)
        {
            Xdotool.Run("key", "Down");
            window.Frames(3);
            rows.Add(window.Run(() => window.App.Menus.Overlay.Focused?.Name));
        }

        // The scene is left before the asserts, so this happens even when one of them fails.
        window.Run(() => window.App.Runtime.LoadSceneNow("buttons"));
        Assert.True(restartGreyed, "Restart should be greyed before the start press");
        Assert.Equal(["Resume", "Garage", "Settings", "Quit", "Resume"], rows);
    }

    [WindowFact]
    public void Esc_outside_a_race_opens_no_pause_menu()
    {
        // The same key as in a race, in a scene that is none: the overlay as a whole must stay
        // closed.
        Open("buttons");
        Xdotool.Run("key", "Escape");
        window.Frames(3);
        Assert.False(window.Run(() => window.App.Menus.Overlay.IsOpen));
    }

    [WindowFact]
    public void F11_switches_to_fullscreen_at_the_displays_size_and_back_to_the_window()
    {
        Open("probe");
        // The windowed size is measured, not assumed, so the way back is compared with what was
        // there. The fullscreen size expects a 1920x1080 display.
        var windowed = Size();
        Xdotool.Run("key", "F11");
        window.Frames(4);
        Assert.Equal((1920, 1080), Size());
        Assert.True(window.Run(() => window.App.Settings.Fullscreen));

        Xdotool.Run("key", "F11");
        window.Frames(4);
        Assert.Equal(windowed, Size());
        Assert.False(window.Run(() => window.App.Settings.Fullscreen));
    }

    // A window manager may take the focus away and give it back as the window switches (one did, in play):
    // the keys held through that come up, and the keyboard's repeat then brings Enter down again as a fresh press.
    [WindowTheory]
    [InlineData("alt", false)]
    [InlineData("Alt_R", true)]
    public void Alt_Enter_held_through_a_refocus_switches_once_and_presses_no_button(string alt, bool altHeldToTheEnd)
    {
        Open("buttons");
        int switches = 0, presses = 0;
        // Alt goes down before Enter, so the first Enter press already counts as the combination.
        Xdotool.Run("keydown", alt);
        Xdotool.Run("keydown", "Return");
        try
        {
            // held past the keyboard's repeat delay (660 ms on the test display)
            var held = Stopwatch.StartNew();
            bool altUp = false;
            while (held.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                // In the first case Alt comes up after 0.2 s, before the repeat begins at 660 ms,
                // so the repeated Enter arrives alone and could pass for a button press. altUp
                // makes sure the release is sent once.
                if (!altHeldToTheEnd && !altUp && held.Elapsed > TimeSpan.FromSeconds(0.2))
                {
                    Xdotool.Run("keyup", alt);
                    altUp = true;
                }

                FrameRefocusingOnSwitch(ref switches, ref presses);
            }
        }
        finally
        {
            // Held keys belong to the display, not to the test, so they are let go even when a
            // frame throws.
            Xdotool.Run("keyup", "Return");
            Xdotool.Run("keyup", alt);
        }

        // Six more frames catch a switch or press that comes late, after the keys are up.
        for (int i = 0; i < 6; i++)
        {
            FrameRefocusingOnSwitch(ref switches, ref presses);
        }

        // The result is kept before fullscreen is turned off, and the assert comes last, so a
        // failure still leaves the window in its normal size.
        bool fullscreen = window.Run(() => window.App.Settings.Fullscreen);
        window.Run(() =>
        {
            window.App.Settings.Set(Game.Settings.SettingKeys.Fullscreen, "off");
            return 0;
        });
        window.Frames(4);
        Assert.Equal((1, 0, true), (switches, presses, fullscreen));
    }

    // one frame; when it switched fullscreen, the focus goes to the desktop and comes back, as such a manager does it
    private void FrameRefocusingOnSwitch(ref int switches, ref int presses)
    {
        var (switched, pressed) = window.Run(() =>
        {
            // A switch is noticed by comparing the window's borderless flag before and after the
            // frame, so both directions count.
            bool before = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            window.App.Frame();
            return (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != before, window.App.Runtime.Input.ButtonPressed("start"));
        });
        presses += pressed ? 1 : 0;
        if (switched)
        {
            switches++;
            // Focus goes to the root window and back after 50 ms, outside window.Run, so the next
            // frame meets both changes together.
            Xdotool.Run("windowfocus", Xdotool.RootWindow());
            Thread.Sleep(50);
            Xdotool.FocusOurWindow();
        }
    }

    private (int, int) Size() => window.Run(() => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    /// <summary>
    /// Prepares a scene for keys: menus left open are closed first, one frame draws the new scene,
    /// then the focus is taken and two frames let it arrive.
    /// </summary>
    private void Open(string scene)
    {
        window.Run(() =>
        {
            window.App.Menus.Overlay.Close();
            Assert.True(window.App.Runtime.LoadSceneNow(scene));
            window.App.Frame();
            return 0;
        });
        Xdotool.FocusOurWindow();
        window.Frames(2);
    }

    /// <summary>
    /// For use from the test's thread; code already inside window.Run calls LabelNow directly.
    /// </summary>
    private string Label(string path) => window.Run(() => LabelNow(path));

    // on the window's thread
    private string LabelNow(string path)
    {
        // The part before the first slash names the root and the rest is looked up below it:
        // "HUD/Count" gives "HUD" and "Count". A path without a slash throws.
        var slash = path.IndexOf('/');
        var root = window.App.Runtime.Roots.First(r => r.Name == path[..slash]);
        return root.Find(path[(slash + 1)..])!.GetComponent<Engine.UI.TextLabel>()!.Text;
    }

    /// <summary>
    /// The test sets the flag between frames and the program reads it as it would the real
    /// window's; it starts as false, meaning in use.
    /// </summary>
    private sealed class LeftAloneSwitch : IWindowState
    {
        public bool LeftAlone { get; set; }
    }

    /// <summary>
    /// Writes each pause call into the caller's list in order, true for pausing and false for
    /// coming back.
    /// </summary>
    private sealed class PauseEar(List<bool> heard) : Engine.Scenes.Component
    {
        protected override void OnApplicationPause(bool paused) => heard.Add(paused);
    }
}
