using System.Globalization;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Settings;

/// <summary>
/// One setting of the save file's settings table: its key, its default and the values it may take, all as the
/// stored text. Every reader goes through <see cref="Parse"/>, so a value reads the same everywhere: a stored
/// text the key does not accept counts as absent and the default holds. What is stored is what the menus can
/// set, written as they write it ("50", never "+50", "0050" or " 50"); a command-line value for this launch
/// only may reach further (<see cref="ParseForLaunch"/>).
/// </summary>
public sealed class SettingKey
{
    private readonly Func<string, string?>? forLaunch;

    private SettingKey(string key, string defaultValue, string[] choices, Func<string, string?>? forLaunch)
    {
        Key = key;
        Default = defaultValue;
        Choices = choices;
        this.forLaunch = forLaunch;
    }

    /// <summary>The key in the settings table.</summary>
    public string Key { get; }

    /// <summary>The value when none is stored or the stored one is not accepted.</summary>
    public string Default { get; }

    /// <summary>The values a menu steps through, in order.</summary>
    public IReadOnlyList<string> Choices { get; }

    /// <summary>"on" or "off".</summary>
    public static SettingKey Flag(string key, bool defaultOn) => new(key, OnOff(defaultOn), ["on", "off"], null);

    /// <summary>One of the given texts.</summary>
    public static SettingKey OneOf(string key, string defaultValue, params string[] choices) => new(key, defaultValue, choices, null);

    /// <summary>A whole number that is one of <paramref name="steps"/>.</summary>
    public static SettingKey Steps(string key, int defaultValue, params int[] steps) =>
        new(key, Number(defaultValue), Array.ConvertAll(steps, Number), null);

    /// <summary>
    /// One of <paramref name="choices"/>, as a menu offers them; for one launch also a whole number from
    /// <paramref name="min"/> to <paramref name="max"/> or one of the named <paramref name="words"/>.
    /// </summary>
    public static SettingKey Range(string key, string defaultValue, int min, int max, string[] words, params string[] choices) =>
        new(key, defaultValue, choices, text =>
            Array.IndexOf(words, text) >= 0 ? text
            : WholeNumber(text, NumberStyles.None) is { } n && n >= min && n <= max ? Number(n) : null);

    /// <summary>The value as this key keeps it, or null when the key does not accept the text: one of <see cref="Choices"/>, exactly.</summary>
    public string? Parse(string? text) => text is not null && IndexOf(text) >= 0 ? Choices[IndexOf(text)] : null;

    /// <summary>A value for this launch only (the command line's): what <see cref="Parse"/> takes, and for a range any number in it.</summary>
    public string? ParseForLaunch(string? text) => Parse(text) ?? (text is null ? null : forLaunch?.Invoke(text));

    /// <summary>The accepted stored value, or null when none is stored or it is not accepted.</summary>
    public string? Stored(SaveTable table) => table.TryGetText(Key, out var text) ? Parse(text) : null;

    /// <summary>The value in effect: the stored one when accepted, else the default.</summary>
    public string Read(SaveTable table) => Stored(table) ?? Default;

    /// <summary>The value in effect in the store's settings table.</summary>
    public string Read(SaveStore store) => Read(store.Table(SettingKeys.Table));

    /// <summary>Whether a flag is on in the store's settings table.</summary>
    public bool IsOn(SaveStore store) => Read(store) == "on";

    public static string OnOff(bool on) => on ? "on" : "off";

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private int IndexOf(string text)
    {
        for (int i = 0; i < Choices.Count; i++)
        {
            if (string.Equals(Choices[i], text, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static int? WholeNumber(string text, NumberStyles styles) =>
        int.TryParse(text, styles, CultureInfo.InvariantCulture, out int n) ? n : null;

    public override string ToString() => Key;
}

/// <summary>Every key of the settings table, with its default and the values it may take.</summary>
public static class SettingKeys
{
    /// <summary>The save file's table the settings live in.</summary>
    public const string Table = "settings";

    public const string Vsync = "vsync";

    public static readonly SettingKey MasterVolume = SettingKey.Steps("masterVolume", 100, VolumeSteps());
    public static readonly SettingKey MusicVolume = SettingKey.Steps("musicVolume", 100, VolumeSteps());
    public static readonly SettingKey EffectsVolume = SettingKey.Steps("effectsVolume", 100, VolumeSteps());
    public static readonly SettingKey UiScale = SettingKey.Steps("uiScale", 100, 80, 90, 100, 110, 120);

    /// <summary>A cap in frames a second, 0 for none, "vsync" for the display's; the command line may give any cap up to 1000 for one launch.</summary>
    public static readonly SettingKey FrameRate = SettingKey.Range("frameRate", "120", 0, 1000, [Vsync], "30", "60", "120", "144", "0", Vsync);

    /// <summary>The share of the window's width and height the 3D is drawn at, in percent, or "auto" to hold the frame-rate cap; the UI is drawn at full resolution either way.</summary>
    public static readonly SettingKey Resolution3D = SettingKey.Range("resolution3d", Auto, 50, 100, [Auto], Auto, "50", "60", "70", "80", "90", "100");

    public const string Auto = "auto";

    public static readonly SettingKey Fullscreen = SettingKey.Flag("fullscreen", false);
    public static readonly SettingKey Shadows = SettingKey.Flag("shadows", true);

    /// <summary>No camera shake, softer flashes; read when a race starts.</summary>
    public static readonly SettingKey ReducedMotion = SettingKey.Flag("reducedMotion", false);

    /// <summary>The ghost of the best run drives along; read when a race starts.</summary>
    public static readonly SettingKey Ghosts = SettingKey.Flag("ghosts", true);

    /// <summary>One press of "drive" drives, the next brakes.</summary>
    public static readonly SettingKey ToggleDrive = SettingKey.Flag("toggleDrive", false);

    /// <summary>The music switch; with nothing stored the music source keeps its own state.</summary>
    public static readonly SettingKey Music = SettingKey.Flag("music", true);

    /// <summary>The UI and race-marker colours.</summary>
    public static readonly SettingKey Palette = SettingKey.OneOf("palette", "standard", "standard", "colourBlind");

    /// <summary>How large the UI's text is drawn.</summary>
    public static readonly SettingKey TextSize = SettingKey.OneOf("textSize", "Normal", "Normal", "Large", "Largest");

    public static readonly SettingKey Language = SettingKey.OneOf("language", "en", "en", "de", "es");

    /// <summary>The house ads' interstitials and banner; the rewarded video the player asks for stays either way.</summary>
    public static readonly SettingKey Offers = SettingKey.Flag("offers", true);

    /// <summary>Two couch players' views: side by side, or one above the other.</summary>
    public static readonly SettingKey CouchSplit = SettingKey.OneOf("couchSplit", "sideBySide", "sideBySide", "stacked");

    /// <summary>How hard the opponents drive: "normal" is their authored torque; medal times never change with it.</summary>
    public static readonly SettingKey Opponents = SettingKey.OneOf("opponents", "normal", "relaxed", "normal", "fierce");

    /// <summary>Every key above; the key bindings have keys of their own (see the desktop's bindings).</summary>
    public static readonly SettingKey[] All =
        [MasterVolume, MusicVolume, EffectsVolume, UiScale, FrameRate, Resolution3D, Fullscreen, Shadows, ReducedMotion, Ghosts, ToggleDrive, Music, Palette, TextSize, Language, Offers, CouchSplit, Opponents];

    /// <summary>The key of that name, or null.</summary>
    public static SettingKey? Find(string key)
    {
        foreach (var k in All)
        {
            if (k.Key == key)
            {
                return k;
            }
        }

        return null;
    }

    private static int[] VolumeSteps() => [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];
}
