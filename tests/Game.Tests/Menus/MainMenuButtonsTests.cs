/*
 * Drives the shipped "menu" scene headlessly by tapping named buttons, then checks shown nodes,
 * the audio record, vibrations, the opened address and the active scene. Each test builds its own
 * rig through Menu, which steps once before anything is tapped. MenuRig.Tap presses, steps one
 * frame and releases, so an assert right after a tap sees the result of that frame, and an extra
 * Step gives later effects a frame to land. Sounds and vibrations pile up over the life of a rig,
 * so tests that expect silence first clear the vibrations or remember the sound count.
 */
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>Settings, music, songs, the store page and back to the title, on the shipped "menu" scene.</summary>
public sealed class MainMenuButtonsTests
{
    private static MenuRig Menu()
    {
        var rig = new MenuRig("menu");
        rig.Host.Step();
        return rig;
    }

    /// <summary>
    /// Looks the source up afresh by tag, so comparing its result with an earlier one through
    /// Assert.Same shows whether the same object survived a scene load.
    /// </summary>
    private static SoundSource Music(MenuRig rig) => rig.Runtime.FindActiveWithTag("bgMusic")!.GetComponent<SoundSource>()!;

    [Fact]
    public void Music_off_holds_across_scene_loads_and_the_icons_show_it_on_the_way_back()
    {
        var rig = Menu();
        var music = Music(rig);
        rig.Tap("openSettings");
        rig.Tap("soundOff");
        Assert.False(music.Enabled);
        Assert.False(rig.Shown("UI/Settings/MusicIsOn"));
        Assert.True(rig.Shown("UI/Settings/MusicIsOff"));

        rig.Host.Load("Forest");
        rig.Host.Step();
        Assert.Same(music, Music(rig));
        Assert.False(music.IsPlayingMusic);

        rig.Host.Load("menu");
        rig.Host.Step(2);
        Assert.Same(music, Music(rig));
        Assert.False(music.Enabled);
        rig.Tap("openSettings");
        Assert.False(rig.Shown("UI/Settings/MusicIsOn"));
        Assert.True(rig.Shown("UI/Settings/MusicIsOff"));

        rig.Tap("soundOn");
        Assert.True(music.IsPlayingMusic);
        // One 50 for each tap: openSettings, soundOff, openSettings, soundOn. The scene loads in
        // between add none.
        Assert.Equal(new[] { 50, 50, 50, 50 }, rig.Host.Haptics.Vibrations);
    }

    [Fact]
    public void Settings_open_and_close_with_their_cues()
    {
        var rig = Menu();
        rig.Tap("openSettings");
        rig.Host.Step();
        Assert.True(rig.Shown("UI/Settings"));
        Assert.Equal(1, rig.Played("button2"));

        rig.Tap("closeSettings");
        rig.Host.Step();
        Assert.False(rig.Shown("UI/Settings"));
        Assert.Equal(1, rig.Played("button1"));
        Assert.Equal(new[] { 50, 50 }, rig.Host.Haptics.Vibrations);
    }

    [Fact]
    public void Two_songs_in_one_frame_leave_the_later_one_playing_with_one_cue_and_no_vibration()
    {
        var rig = Menu();
        rig.Tap("openSettings");
        rig.Host.Step();
        // Opening the settings has already played button2 and vibrated, so this index and the
        // cleared list confine the asserts to the song taps.
        int before = rig.Host.Audio.Played.Count;
        rig.Host.Haptics.Vibrations.Clear();

        rig.Tap("song1", "song3");
        rig.Host.Step();

        Assert.False(rig.Node("Songs/Song1").ActiveSelf);
        Assert.False(rig.Node("Songs/Song2").ActiveSelf);
        Assert.True(rig.Node("Songs/Song3").GetComponent<SoundSource>()!.IsPlayingMusic);
        Assert.Equal(1, rig.Played("button2", before));
        Assert.Empty(rig.Host.Haptics.Vibrations);
    }

    [Fact]
    public void The_store_page_opens_with_the_application_id_silently_and_the_game_goes_on_when_nothing_takes_it()
    {
        var rig = Menu();
        rig.Host.Device.AppId = "com.example.torquedash";
        rig.Tap("openSettings");
        rig.Host.Step();
        int sounds = rig.Host.Audio.Played.Count;
        rig.Host.Haptics.Vibrations.Clear();

        rig.Tap("reviewButton");
        // Ten frames, 0.1 s, give a late sound, vibration or scene change the chance to show up.
        rig.Host.Step(10);

        Assert.Equal(new[] { "market://details?id=com.example.torquedash" }, rig.Host.Device.OpenedUrls);
        Assert.Equal(sounds, rig.Host.Audio.Played.Count);
        Assert.Empty(rig.Host.Haptics.Vibrations);
        Assert.Equal("menu", rig.Runtime.ActiveSceneName);
        Assert.True(rig.Runtime.Input.IsButtonVisible("closeSettings"));
    }

    [Fact]
    public void Title_pressed_twice_loads_the_title_0_5_s_after_the_first_press()
    {
        var rig = Menu();
        rig.Tap("splash2");
        // Read after Tap has stepped the press frame, so the 0.5 s counts from the end of that
        // frame.
        long first = rig.Runtime.Time.Ticks;
        Assert.True(rig.Shown("UI/ExitPanel"));
        rig.Host.StepSeconds(0.2);
        rig.Tap("splash2");
        // The second press lands 0.21 s after the first. If it restarted the wait, the title would
        // load at 0.71 s and the tick comparison would fail. The 3 s bound ends the loop when no
        // load comes.
        while (rig.Runtime.ActiveSceneName == "menu" && rig.Host.Seconds < 3)
        {
            rig.Host.Step();
        }

        Assert.Equal("splashMenu", rig.Runtime.ActiveSceneName);
        Assert.Equal(GameTime.ToTicks(0.5), rig.Runtime.Time.Ticks - first);
        Assert.Equal(new[] { 50, 50 }, rig.Host.Haptics.Vibrations);
    }

    [Fact]
    public void Each_tip_reveals_once_and_its_button_then_goes()
    {
        var rig = Menu();
        rig.Tap("upgrade1");
        rig.Host.Step();
        Assert.True(rig.Shown("UI/GarageExtras/Tips/Tip"));
        Assert.False(rig.Shown("UI/GarageExtras/Tips/TipButton"));
        // The other tip's button must stay: a tap uses up its own button alone.
        Assert.True(rig.Shown("UI/GarageExtras/Tips/MonsterTipButton"));
        Assert.Equal(1, rig.Played("button3"));
        Assert.Empty(rig.Host.Haptics.Vibrations);
    }
}
