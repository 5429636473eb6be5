using System.Globalization;
using TorqueDash.Desktop.Input;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Settings;

/// <summary>How large the UI's text is drawn.</summary>
internal enum TextSize
{
    Normal,
    Large,
    Largest,
}

/// <summary>
/// The player's settings, kept in the save file's "settings" table as invariant text, one key each. A
/// value that does not read is reported once and its default is used; nothing else is lost. Each change
/// is written at once (<see cref="Set"/>); a value given on the command line is used for this launch and
/// written only when the player changes it.
/// </summary>
internal sealed class GameSettings
{
    public const string TableName = "settings";

    /// <summary>Volume steps, in percent.</summary>
    public static readonly int[] VolumeSteps = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100];

    /// <summary>UI scale steps, in percent.</summary>
    public static readonly int[] UiScaleSteps = [80, 90, 100, 110, 120];

    /// <summary>Frame rate choices: a cap in frames a second, 0 for none, <see cref="Vsync"/> for the display's.</summary>
    public static readonly int[] FrameRateSteps = [30, 60, 120, 144, 0, Vsync];

    public const int Vsync = -1;

    public static readonly string[] Languages = ["en", "de", "es"];

    private SaveTable? table;
    private Action<string> log = static _ => { };

    public int MasterVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;
    public bool Fullscreen { get; private set; }
    public int UiScale { get; private set; } = 100;
    public TextSize TextSize { get; private set; } = TextSize.Normal;
    public bool Shadows { get; private set; } = true;
    public int FrameRate { get; private set; } = 120;

    /// <summary>Camera shake and flashes off (shared key "reducedMotion").</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>The ghost of the best run drives along (shared key "ghosts").</summary>
    public bool Ghosts { get; private set; } = true;

    /// <summary>One press of "drive" drives, the next brakes.</summary>
    public bool ToggleDrive { get; private set; }

    /// <summary>The colour-blind-safe palette for the UI and the race markers.</summary>
    public bool ColourBlind { get; private set; }

    public string Language { get; private set; } = "en";

    public Bindings Bindings { get; } = new();

    /// <summary>Grows with every change, so whoever applies the settings can tell.</summary>
    public int Version { get; private set; }

    /// <summary>The settings kept in <paramref name="settingsTable"/>; unreadable values are logged and left at their defaults.</summary>
    public static GameSettings Load(SaveTable? settingsTable, Action<string>? log = null)
    {
        var s = new GameSettings { table = settingsTable, log = log ?? (static _ => { }) };
        if (settingsTable is null)
        {
            return s;
        }

        foreach (var key in settingsTable.Keys())
        {
            if (settingsTable.TryGetText(key, out var value) && IsKnown(key) && !s.Read(key, value))
            {
                s.log($"settings: '{key}' = '{value}' is not understood; using the default");
            }
        }

        s.Version = 0;
        return s;
    }

    /// <summary>Changes one setting by its key and saves it; false (nothing changed) for a value that does not read.</summary>
    public bool Set(string key, string value)
    {
        if (!Read(key, value))
        {
            return false;
        }

        table?.SetText(key, value);
        return true;
    }

    /// <summary>Changes one setting for this launch only (command-line options); nothing is written.</summary>
    public bool Override(string key, string value) => Read(key, value);

    /// <summary>Writes the bindings after a change on the controls screen (a restored default removes its key).</summary>
    public void SaveBindings()
    {
        if (table is not null)
        {
            foreach (var key in table.Keys())
            {
                if (Bindings.IsBindingKey(key))
                {
                    table.Remove(key);
                }
            }

            foreach (var (key, value) in Bindings.ToSettings())
            {
                table.SetText(key, value);
            }
        }

        Version++;
    }

    public static string OnOff(bool on) => on ? "on" : "off";

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string FrameRateText(int rate) => rate == Vsync ? "vsync" : Number(rate);

    // keys of other parts of the game, or of a later version, are theirs: left alone, not reported
    private static bool IsKnown(string key) => Array.IndexOf(knownKeys, key) >= 0 || Bindings.IsBindingKey(key);

    private static readonly string[] knownKeys =
        ["masterVolume", "musicVolume", "effectsVolume", "uiScale", "frameRate", "fullscreen", "shadows", "reducedMotion", "ghosts", "toggleDrive", "palette", "textSize", "language"];

    private bool Read(string key, string value)
    {
        bool ok = key switch
        {
            "masterVolume" => Percent(value, VolumeSteps, v => MasterVolume = v),
            "musicVolume" => Percent(value, VolumeSteps, v => MusicVolume = v),
            "effectsVolume" => Percent(value, VolumeSteps, v => EffectsVolume = v),
            "uiScale" => Percent(value, UiScaleSteps, v => UiScale = v),
            "frameRate" => value == "vsync" ? Assign(() => FrameRate = Vsync) : Whole(value, 0, 1000, v => FrameRate = v),
            "fullscreen" => Flag(value, v => Fullscreen = v),
            "shadows" => Flag(value, v => Shadows = v),
            "reducedMotion" => Flag(value, v => ReducedMotion = v),
            "ghosts" => Flag(value, v => Ghosts = v),
            "toggleDrive" => Flag(value, v => ToggleDrive = v),
            "palette" => value is "standard" or "colourBlind" && Assign(() => ColourBlind = value == "colourBlind"),
            "textSize" => Enum.TryParse<TextSize>(value, out var size) && Enum.IsDefined(size) && Assign(() => TextSize = size),
            "language" => Array.IndexOf(Languages, value) >= 0 && Assign(() => Language = value),

            _ when Bindings.IsBindingKey(key) => Bindings.TryLoad(key, value),
            _ => false,
        };
        if (ok)
        {
            Version++;
        }

        return ok;
    }

    private static bool Assign(Action set)
    {
        set();
        return true;
    }

    private static bool Flag(string value, Action<bool> set) => value is "on" or "off" && Assign(() => set(value == "on"));

    private static bool Whole(string value, int min, int max, Action<int> set) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max && Assign(() => set(n));

    private static bool Percent(string value, int[] allowed, Action<int> set) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && Array.IndexOf(allowed, n) >= 0 && Assign(() => set(n));
}
