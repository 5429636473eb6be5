/*
 * Works the music controls in the garage's settings and checks which tune would be heard, together
 * with the label and icons that report it. Heard gives all sound sources to MusicChoice.Pick,
 * limited to the clips in tunes, and null means silence. Garage passes through the title scene
 * before it loads the menu and opens the settings. Two calls with the same store act as two
 * launches, because the rig resets the shared state while the store keeps its "music" text.
 */
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Tests.Menus;

/// <summary>One tune at a time, the music switch over every tune, the song shown and stopped, and the switch kept between launches.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// Clip names that count as music, compared with case. A tune missing from this set is
    /// invisible to Heard, so a new song has to be added here too.
    /// </summary>
    private static readonly HashSet<string> tunes = new(StringComparer.Ordinal) { "menuMusic", "song1", "song2", "song3" };

    /// <summary>The tune the speakers play now, by the rule the desktop's audio output follows.</summary>
    private static string? Heard(MenuRig rig) => MusicChoice.Pick(rig.Runtime.All<SoundSource>(), c => tunes.Contains(c.Name))?.clip!.Name;

    /// <summary>A launch that shows the title, then opens the garage's settings.</summary>
    private static MenuRig Garage(SaveStore? store = null)
    {
        var rig = new MenuRig("splashMenu", store);
        rig.Host.Step(2);
        rig.Host.Load("menu");
        rig.Host.Step(2);
        rig.Tap("openSettings");
        rig.Host.Step();
        return rig;
    }

    private static string NowPlaying(MenuRig rig) => rig.Node("UI/Settings/NowPlaying").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void One_tune_plays_at_a_time_and_music_off_silences_every_tune()
    {
        var rig = Garage();
        (string[] Press, string? Heard, string Label, bool SongChosen)[] steps =
        [
            ([], "menuMusic", MusicPanel.GarageTune, false),
            (["song2"], "song2", "Playing: Song 2", true),        // a song replaces the garage tune
            (["soundOff"], null, MusicPanel.SwitchedOff, true),   // off silences the song too
            (["soundOn"], "song2", "Playing: Song 2", true),      // back on: the song alone, not both
            (["song1"], "song1", "Playing: Song 1", true),
            ([MusicPanel.StopButton], "menuMusic", MusicPanel.GarageTune, false),
            (["song3", "soundOff"], null, MusicPanel.SwitchedOff, true),
            (["soundOn"], "song3", "Playing: Song 3", true),
        ];

        // The steps share one rig and run in order, each starting from what the last one left. The
        // empty first step still passes a frame through Tap and checks the opening state. When
        // song3 and soundOff fall in one frame the song is silent but stays chosen, which is why
        // soundOn then brings up song3.
        foreach (var (press, heard, label, songChosen) in steps)
        {
            rig.Tap(press);
            rig.Host.Step();
            var step = press.Length == 0 ? "at the start" : "after " + string.Join("+", press);
            // Written as a condition with a message so that a failure names the step in the shared
            // sequence.
            Assert.True(heard == Heard(rig), $"{step}: heard {Heard(rig) ?? "nothing"}, expected {heard ?? "nothing"}");
            Assert.Equal(label, NowPlaying(rig));
            // The stop button follows the choice, not the sound: after song2 and soundOff nothing
            // is heard, yet it stays shown.
            Assert.Equal(songChosen, rig.Shown("UI/Settings/StopSong"));
            Assert.Equal(heard is null, rig.Shown("UI/Settings/MusicIsOff"));
            Assert.Equal(heard is not null, rig.Shown("UI/Settings/MusicIsOn"));
        }

        // a race has no songs: the garage tune goes on, and not at all once music is off
        rig.Host.Load("Forest");
        rig.Host.Step();
        Assert.Equal("menuMusic", Heard(rig));
        rig.Host.Load("menu");
        rig.Host.Step(2);
        rig.Tap("openSettings");
        rig.Tap("soundOff");
        rig.Host.Load("Forest");
        rig.Host.Step();
        Assert.Null(Heard(rig));
    }

    [Fact]
    public void The_music_switch_lasts_into_the_next_launch_and_the_icons_show_it()
    {
        var store = new MemorySaveStore();
        var first = Garage(store);
        // Nothing is stored until the switch is used, so an absent entry means music on.
        Assert.False(store.Table("settings").TryGetText("music", out _));
        first.Tap("soundOff");
        first.Host.Step();
        Assert.True(store.Table("settings").TryGetText("music", out var saved));
        Assert.Equal("off", saved);

        // The new rig starts from reset state, so the silence has to come from the saved "off".
        var next = Garage(store);
        Assert.Null(Heard(next));
        Assert.True(next.Shown("UI/Settings/MusicIsOff"), "the icon should offer to switch music back on");
        Assert.False(next.Shown("UI/Settings/MusicIsOn"));
        next.Tap("soundOn");
        next.Host.Step();
        Assert.Equal("menuMusic", Heard(next));
        store.Table("settings").TryGetText("music", out saved);
        Assert.Equal("on", saved);
    }

    /// <summary>
    /// Only the exact texts "on" and "off" are accepted. "OFF" differs in case, so it counts as
    /// unknown: music plays and a line starting with "settings: music" is logged.
    /// </summary>
    [Theory]
    [InlineData("off", false, false)]
    [InlineData("on", true, false)]
    [InlineData("OFF", true, true)]
    [InlineData("", true, true)]
    [InlineData("0", true, true)]
    public void A_saved_switch_that_is_not_on_or_off_leaves_music_on_and_says_so(string value, bool musicOn, bool logged)
    {
        var store = new MemorySaveStore();
        // Stored before the rig exists, so the launch itself meets the value.
        store.Table("settings").SetText("music", value);
        var rig = Garage(store);

        Assert.Equal(musicOn, Heard(rig) is not null);
        Assert.Equal(logged, rig.Host.Log.Lines.Any(l => l.StartsWith("settings: music", StringComparison.Ordinal)));
        store.Table("settings").TryGetText("music", out var kept);
        // An unknown value is reported but left in the store as it was, not replaced by "on".
        Assert.Equal(value, kept);
    }
}
