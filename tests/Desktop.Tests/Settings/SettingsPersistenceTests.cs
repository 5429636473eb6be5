/*
 * Follows settings through the save file, into the running program and back. The window tests
 * write a SQLite file, launch the program on it through Run, and judge the result by the exit
 * code, the error output and the size of the screenshot it leaves. The remaining tests skip the
 * process: they fill an in-memory table, call GameSettings.Load with a list as its log, and
 * compare both the loaded values and the logged lines.
 */
using Microsoft.Data.Sqlite;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Tests.Settings;

/// <summary>Settings live in the save file's settings table: they come back in the next process, and a bad table or value costs nothing else.</summary>
public class SettingsPersistenceTests
{
    [WindowFact]
    public void Settings_saved_in_one_process_are_used_by_the_next_and_a_command_line_override_is_not_saved()
    {
        var file = TestPaths.TempFile("settings-across.db");
        // The folder has to exist first: File.Delete ignores a missing file but throws when the
        // folder is missing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Delete(file);
        // The store is disposed at the end of this block, before the program opens the same file
        // in its own process.
        using (var store = new SqliteSaveStore(file))
        {
            var settings = GameSettings.Load(store.Table(SettingKeys.Table));
            Assert.True(settings.Set("fullscreen", "on"));
            Assert.True(settings.Set("language", "de"));
            Assert.True(settings.Set("masterVolume", "40"));
        }

        // fullscreen takes the whole 1920x1080 display; --windowed wins for one launch only
        Assert.Equal((1920, 1080), Shot(file));
        // Both options contradict stored values (on and de), so the reload below would show it if
        // either had been written back.
        Assert.Equal((1280, 720), Shot(file, "--windowed", "--language", "es"));

        using (var store = new SqliteSaveStore(file))
        {
            var settings = GameSettings.Load(store.Table(SettingKeys.Table));
            Assert.True(settings.Fullscreen);
            Assert.Equal("de", settings.Language);
            Assert.Equal(40, settings.MasterVolume);
        }
    }

    [WindowFact]
    public void A_damaged_settings_table_is_moved_aside_and_the_game_starts_with_its_progress_and_default_settings()
    {
        var file = TestPaths.TempFile("settings-damaged.db");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Delete(file);
        using (var store = new SqliteSaveStore(file))
        {
            store.SaveInt("coins", 4321);
        }

        // Without pooling, disposing the connection really closes it, so no handle on the file is
        // left when the program starts.
        using (var raw = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            raw.Open();
            using var create = raw.CreateCommand();
            // A table with the right name but the wrong columns. Its row says fullscreen on, yet
            // the screenshot below must be 1280x720, so nothing may be picked up from it.
            create.CommandText = "CREATE TABLE settings (name, fullscreen, language); INSERT INTO settings VALUES ('mine', 'on', 'de')";
            create.ExecuteNonQuery();
        }

        var (code, _, err) = Run(file, "shot-damaged.png");
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        Assert.Contains("settings table was damaged", err);
        Assert.Equal((1280, 720), Size(TestPaths.TempFile("shot-damaged.png")));
        using var reopened = new SqliteSaveStore(file);
        // The coins share the file with the damaged table, so this fails if recovery throws away
        // the whole save.
        Assert.Equal(4321, reopened.LoadInt("coins"));
        Assert.False(GameSettings.Load(reopened.Table(SettingKeys.Table)).Fullscreen);
    }

    [Fact]
    public void Values_that_do_not_read_are_reported_and_left_at_their_defaults_while_the_rest_load()
    {
        var table = new MemorySaveStore().Table(SettingKeys.Table);
        // Reads is false where a row must be reported. Being a number is not enough: 55 is refused
        // where 30 loads. A key the settings do not know, someoneElses, must pass without a line.
        var rows = new (string Key, string Value, bool Reads)[]
        {
            ("masterVolume", "loud", false),
            ("musicVolume", "55", false),
            ("effectsVolume", "30", true),
            ("uiScale", "120", true),
            ("frameRate", "vsync", true),
            ("fullscreen", "maybe", false),
            ("shadows", "off", true),
            ("language", "fr", false),
            ("textSize", "Largest", true),
            ("palette", "colourBlind", true),
            ("key.restart", "NoSuchKey", false),
            ("key.drive", "Enter", true),
            ("key.start", "Space", true),
            ("pad.drive", "RightFaceLeft", true),
            ("music", "off", true),
            ("someoneElses", "value", true),
        };
        foreach (var (key, value, _) in rows)
        {
            table.SetText(key, value);
        }

        var log = new List<string>();
        var s = GameSettings.Load(table, log.Add);

        // Splitting at the quote makes item 1 the first quoted text of a line, which must be the
        // key. Both sides are sorted, so the order of reports is free, but a missing or doubled
        // report fails.
        Assert.Equal(rows.Where(r => !r.Reads).Select(r => r.Key).Order(), log.Select(l => l.Split('\'')[1]).Order());
        // The two refused volumes stay at 100, while 30, 120 and vsync come from the table.
        Assert.Equal((100, 100, 30, 120, GameSettings.Vsync), (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.UiScale, s.FrameRate));
        Assert.Equal((false, false, "en", TextSize.Largest, true), (s.Fullscreen, s.Shadows, s.Language, s.TextSize, s.ColourBlind));
        var drive = InputAction.Find("drive")!;
        Assert.Equal(("Enter", (Raylib_cs.GamepadButton?)Raylib_cs.GamepadButton.RightFaceLeft), (s.Bindings.Key(drive), s.Bindings.Pad(drive)));
        Assert.Equal("R", s.Bindings.Key(InputAction.Find("restart")!));
        Assert.True(table.TryGetText("music", out var music) && music == "off");
    }

    // values the menus cannot set, written another way, or of another SQL type: one line each, and the default holds
    [Theory]
    [InlineData("frameRate", "1")]
    [InlineData("frameRate", "5")]
    [InlineData("frameRate", "1000")]
    [InlineData("masterVolume", "+50")]
    [InlineData("musicVolume", "0050")]
    [InlineData("effectsVolume", " 50")]
    [InlineData("uiScale", "+100")]
    [InlineData("textSize", "2")]
    [InlineData("language", "EN")]
    [InlineData("fullscreen", "On")]
    [InlineData("key.drive", "32")]
    [InlineData("key.drive", " Space")]
    [InlineData("key.drive", "space")]
    [InlineData("pad.drive", "7")]
    [InlineData("masterVolume", null)]
    [InlineData("key.drive", null)]
    public void A_stored_value_the_menus_cannot_set_is_one_line_and_its_default(string key, string? value)
    {
        var table = new MemorySaveStore().Table(SettingKeys.Table);
        // A null value stands for the other SQL type: the integer 50 is stored instead of text. It
        // must be refused for masterVolume too, though 50 is a plausible volume.
        if (value is null)
        {
            ((MemorySaveTable)table).SetOther(key, 50);
        }
        else
        {
            table.SetText(key, value);
        }

        var log = new List<string>();
        var loaded = GameSettings.Load(table, log.Add);
        var line = Assert.Single(log);
        Assert.Contains(key, line);
        Assert.Contains(value is null ? "stored as integer" : "using the default", line);

        // Compared with a fresh GameSettings rather than written-out numbers, so the test still
        // holds when a default changes.
        var defaults = new GameSettings();
        Assert.Equal(
            (defaults.FrameRate, defaults.MasterVolume, defaults.MusicVolume, defaults.EffectsVolume, defaults.UiScale, defaults.TextSize, defaults.Language, defaults.Fullscreen),
            (loaded.FrameRate, loaded.MasterVolume, loaded.MusicVolume, loaded.EffectsVolume, loaded.UiScale, loaded.TextSize, loaded.Language, loaded.Fullscreen));
        Assert.True(loaded.Bindings.IsDefault);
    }

    [Fact]
    public void A_long_value_is_echoed_cut_to_200_characters_and_a_launch_may_still_cap_the_frame_rate_at_any_number()
    {
        var table = new MemorySaveStore().Table(SettingKeys.Table);
        table.SetText("language", new string('x', 100_000));
        var log = new List<string>();
        var settings = GameSettings.Load(table, log.Add);
        // At least one x proves the value is echoed at all; the upper bound fails if the 100,000
        // characters get through uncut.
        Assert.InRange(Assert.Single(log).Count(c => c == 'x'), 1, 200);

        Assert.True(settings.Override(SettingKeys.FrameRate, "75"));
        Assert.Equal(75, settings.FrameRate);
        // The same 75 that Override just took is refused by Set, the path whose values are saved.
        Assert.False(settings.Set(SettingKeys.FrameRate, "75"));
    }

    // the same key or pad button for two actions of one screen: the one listed first keeps it, the other is reset
    [Theory]
    [InlineData("key.menu", "Space", "menu", "Backspace")]
    [InlineData("key.restart", "Enter", "restart", "R")]
    [InlineData("key.view1", "P", "view1", "1")]
    [InlineData("key.song1", "M", "song1", "One")]
    [InlineData("pad.menu", "RightFaceDown", "menu", "MiddleLeft")]
    [InlineData("pad.quit", "MiddleRight", "quit", "MiddleLeft")]
    public void A_duplicate_same_screen_binding_keeps_the_first_action_s_input_and_resets_the_other(string key, string value, string reset, string expected)
    {
        var table = new MemorySaveStore().Table(SettingKeys.Table);
        // One row is enough for a clash, because the other action still has its default. With
        // key.menu set to Space, an action listed earlier already holds Space, so menu goes back
        // to Backspace.
        table.SetText(key, value);
        var log = new List<string>();
        var bindings = GameSettings.Load(table, log.Add).Bindings;
        Assert.Contains(reset, Assert.Single(log));

        var action = InputAction.Find(reset)!;
        Assert.Equal(expected, key.StartsWith("key.", StringComparison.Ordinal) ? bindings.Key(action) : bindings.Pad(action).ToString());
        // Keys need to differ only within one screen, so the check runs per screen. Actions with a
        // GivesWayTo are left out, and names pass through Shortcuts.Key so that its results are
        // compared, not the stored spelling.
        foreach (var screen in InputAction.All.GroupBy(a => a.Screen))
        {
            var keys = screen.Where(a => a.GivesWayTo is null).Select(a => Shortcuts.Key(bindings.Key(a))).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
    }

    private static (int, int) Shot(string save, params string[] extra)
    {
        // A new name per launch, so the size read back cannot come from an earlier screenshot.
        var name = $"shot-{Guid.NewGuid():N}.png";
        var (code, _, err) = Run(save, name, extra);
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        return Size(TestPaths.TempFile(name));
    }

    /// <summary>
    /// Waits for the program to exit, so the picture can be read as soon as this returns. The save
    /// is passed explicitly, which keeps the launch on the test's own file.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string save, string shot, params string[] extra) => TestPaths.RunProgram(
        [.. extra, "--content", TestPaths.TestContent, "--scene", "probe", "--screenshot", TestPaths.TempFile(shot), "--frames", "4", "--mute", "--save", save]);

    private static (int, int) Size(string png)
    {
        var shot = Screenshot.Load(png);
        return (shot.Width, shot.Height);
    }
}
