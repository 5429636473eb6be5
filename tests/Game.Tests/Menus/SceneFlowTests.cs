/*
 * Follows the game from the title through the start menu to the garage and times the changes to
 * the tick. The typewriter test builds its own nodes and watches the static AudioController flags,
 * while the others run shipped scenes and read the host's records of loads, sounds, vibrations and
 * ad calls. Timings are differences of Time.Ticks, at 600 ticks to the second, taken from a frame
 * that has already been stepped. The music test walks the whole round trip and checks between
 * frames that one music node, the same one, lives on.
 */
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Ads;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Menus;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>The typewriter title, the start menu, the loaders and the one surviving music node.</summary>
public sealed class SceneFlowTests
{
    public static TheoryData<string> Titles() => new()
    {
        "",
        "Go",
        "A\U0001F600", // one unit, then a character of two units: three steps
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Typewriter_types_a_unit_every_0_12_s_then_shows_the_panel_and_loads_the_start_menu(string title)
    {
        var rig = new MenuRig();
        // Starts inactive, so the first frame that finds it active dates its appearance.
        var panel = MenuRig.Inactive("Panel");
        rig.Runtime.AddRoot(panel);
        var label = new TextLabel { text = title };
        rig.AddRoot("Title", label, new SplashScript { animPanel2 = panel });

        rig.Host.Step();
        // Taken after the first frame, in which the script empties the label; the offsets below
        // count from here.
        long t0 = rig.Runtime.Time.Ticks;
        Assert.Equal("", label.Text);

        var typed = new List<long>();
        long done = -1, shown = -1, loaded = -1;
        // The longest title needs 1866 ticks, about 3.1 s. If the load never comes, the 10 s bound
        // ends the loop with loaded at -1 and the last assert fails.
        while (loaded < 0 && rig.Host.Seconds < 10)
        {
            long t = rig.Runtime.Time.Ticks - t0;
            // A raised flag marks one typed unit. The test lowers it again, so that the next frame
            // does not count the same unit twice.
            if (AudioController.playButton2)
            {
                typed.Add(t);
                // The range cuts by UTF-16 units, as the script types. For the last title the
                // second step therefore shows "A" and half of a surrogate pair, and that is
                // expected.
                Assert.Equal(title[..typed.Count], label.Text);
                AudioController.playButton2 = false;
            }

            if (AudioController.playButton4)
            {
                done = t;
                Assert.Equal(title, label.Text);
                AudioController.playButton4 = false;
            }

            if (shown < 0 && panel.ActiveSelf)
            {
                shown = t;
            }

            if (rig.Host.SceneLoads.Contains("startMenu"))
            {
                loaded = t;
                break;
            }

            rig.Host.Step();
        }

        // ticks of 1/600 s: 0.5 s = 300, 0.12 s = 72, 1 s = 600, 1.25 s = 750
        var expected = Enumerable.Range(0, title.Length).Select(k => 300L + 72 * k).ToList();
        // For "Go" the units fall at 300 and 372, completion at 444, the panel at 1044 and the
        // load at 1794. For the empty title nothing is typed and completion comes at 300 straight
        // away.
        Assert.Equal(expected, typed);
        Assert.Equal(300 + 72 * title.Length, done);
        Assert.Equal(done + 600, shown);
        Assert.Equal(shown + 750, loaded);
    }

    [Fact]
    public void Shipped_title_reaches_the_start_menu_once_at_3_95_s_and_the_start_up_interstitial_follows()
    {
        var rig = new MenuRig("splashMenu");
        rig.Host.Step();
        long t0 = rig.Runtime.Time.Ticks;
        Assert.Empty(rig.Host.Ads.Calls);
        Assert.Equal(1, rig.Host.Analytics.Starts);

        while (rig.Runtime.ActiveSceneName == "splashMenu")
        {
            rig.Host.Step();
        }

        // "TorqueDash" is ten units: 0.5 + 10 x 0.12 + 1 + 1.25 s; the held-back preload never switched
        Assert.Equal(GameTime.ToTicks(3.95), rig.Runtime.Time.Ticks - t0);
        Assert.Equal(new[] { "splashMenu", "startMenu" }, rig.Host.SceneLoads);
        Assert.Equal(10, rig.Played("button2"));
        Assert.Equal(1, rig.Played("button4"));

        // This step starts the scene just switched to; after it the ad calls must be the
        // initialisation first, then the interstitial.
        rig.Host.Step();
        Assert.Equal(new[] { "init:" + AdSettings.GameId + ":test", "interstitial" }, rig.Host.Ads.Calls);
    }

    [Fact]
    public void Begin_pressed_twice_starts_two_sequences_and_the_garage_loads_0_75_s_after_the_first()
    {
        var rig = new MenuRig("startMenu");
        rig.Host.Step();
        rig.Tap("startMenuBegin");
        long first = rig.Runtime.Time.Ticks;
        Assert.True(rig.Shown("UI/ExitPanel"));
        // The second press comes at 0.31 s and its own sequence would end at 1.06 s. It adds a
        // vibration and a "start" sound but must not delay the first load, due at 0.75 s.
        rig.Host.StepSeconds(0.3);
        rig.Tap("startMenuBegin");
        while (rig.Runtime.ActiveSceneName != "menu" && rig.Host.Seconds < 5)
        {
            rig.Host.Step();
        }

        Assert.Equal(GameTime.ToTicks(0.75), rig.Runtime.Time.Ticks - first);
        Assert.Equal(new[] { 100, 100 }, rig.Host.Haptics.Vibrations);
        Assert.Equal(2, rig.Played("start"));
        Assert.Equal(1, rig.Host.SceneLoads.Count(s => s == "menu"));
    }

    [Fact]
    public void Begin_and_quit_in_one_frame_start_the_transition_then_quit()
    {
        var rig = new MenuRig("startMenu");
        rig.Host.Step();
        rig.Tap("startMenuBegin", "startMenuQuit");

        // Both presses are handled in the one frame, Begin's 100 before Quit's 25, and quitting
        // does not take back the exit panel.
        Assert.Equal(new[] { 100, 25 }, rig.Host.Haptics.Vibrations);
        Assert.True(rig.Shown("UI/ExitPanel"));
        Assert.True(rig.Host.Device.QuitRequested);
        Assert.True(rig.Runtime.QuitRequested);
    }

    [Fact]
    public void Returning_to_the_title_neither_reloads_saved_progress_nor_duplicates_the_music()
    {
        var store = new MemorySaveStore();
        store.SaveInt("coins", 100);
        store.SaveInt("carnum", 0);
        var rig = new MenuRig("splashMenu", store);
        rig.Host.Step();
        Assert.Equal(100, CoinController.coins);
        var music = rig.Runtime.FindActiveWithTag("bgMusic")!.GetComponent<SoundSource>()!;

        var tagged = new List<SceneNode>();
        // Asserts that the music plays and that each tag has one active node, the bgMusic one
        // being the node found at the start and not a copy. The list is reused, which relies on
        // ListActiveWithTag replacing its contents: a leftover entry would make Single fail.
        void OneOfEach()
        {
            Assert.True(music.IsPlayingMusic, $"music stopped in {rig.Runtime.ActiveSceneName} at {rig.Host.Seconds} s");
            rig.Runtime.ListActiveWithTag("music", tagged);
            Assert.Single(tagged);
            rig.Runtime.ListActiveWithTag("bgMusic", tagged);
            Assert.Same(music.Node, Assert.Single(tagged));
        }

        // checked between frames; a scene that has just been switched to has not started yet
        void RunUntil(string scene)
        {
            // The 60 s bound ends the wait if the scene never comes, and the assert on the scene
            // name then reports it.
            while (rig.Runtime.ActiveSceneName != scene && rig.Host.Seconds < 60)
            {
                rig.Host.Step();
                if (rig.Runtime.ActiveSceneName != scene)
                {
                    OneOfEach();
                }
            }

            Assert.Equal(scene, rig.Runtime.ActiveSceneName);
            rig.Host.Step();
            OneOfEach();
        }

        RunUntil("startMenu");
        rig.Tap("startMenuBegin");
        RunUntil("menu");

        // progress made since the last save: a rewarded video's 5000 coins
        rig.Tap("adReward1");
        rig.Host.StepSeconds(0.5);
        Assert.Equal(5100, CoinController.coins);

        rig.Tap("splash2");
        RunUntil("splashMenu");
        rig.Host.StepSeconds(1);
        OneOfEach();
        // The store was given 100, so a title that read it again on return would have thrown the
        // reward away.
        Assert.Equal(5100, CoinController.coins);

        RunUntil("startMenu");
        rig.Tap("startMenuBegin");
        RunUntil("menu");
        Assert.Equal(5100, CoinController.coins);
        Assert.Equal("$5100", rig.Host.LabelText("UI/TopBar/Coins"));
    }

    [Fact]
    public void The_game_loader_switches_to_its_scene_as_soon_as_the_load_is_ready()
    {
        var rig = new MenuRig("startMenu");
        // Added to a scene that is already loaded. No button is pressed, so the second recorded
        // load is the loader's doing.
        rig.AddRoot("Loader", new LoadGameAsync());
        rig.Host.Step(3);
        Assert.Equal(new[] { "startMenu", "race1backup" }, rig.Host.SceneLoads);
    }
}
