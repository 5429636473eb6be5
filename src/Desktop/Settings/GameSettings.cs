using System.Globalization;
using TorqueDash.Desktop.Input;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.Settings;

/// <summary>How large the UI's text is drawn.</summary>
internal enum TextSize
{
    Normal,
    Large,
    Largest,
}

/// <summary>
/// The player's settings, kept in the save file's settings table (<see cref="SettingKeys"/>) as invariant text,
/// one key each. A value that does not read is reported once and its default is used; nothing else is lost. Each
/// change is written at once (<see cref="Set"/>); a value given on the command line is used for this launch and
/// written only when the player changes it.
/// </summary>
internal sealed class GameSettings
{
    /// <summary>The frame rate meaning the display's own.</summary>
    public const int Vsync = -1;

    /// <summary>The 3D resolution chosen as the frame rate allows.</summary>
    public const int AutoResolution = 0;

    // the keys this model applies; keys of other parts of the game, or of a later version, are theirs: left alone, not reported
    private static readonly (SettingKey Key, Action<GameSettings, string> Apply)[] applied =
    [
        (SettingKeys.MasterVolume, (s, v) => s.MasterVolume = Whole(v)),
        (SettingKeys.MusicVolume, (s, v) => s.MusicVolume = Whole(v)),
        (SettingKeys.EffectsVolume, (s, v) => s.EffectsVolume = Whole(v)),
        (SettingKeys.UiScale, (s, v) => s.UiScale = Whole(v)),
        (SettingKeys.FrameRate, (s, v) => s.FrameRate = v == SettingKeys.Vsync ? Vsync : Whole(v)),
        (SettingKeys.Resolution3D, (s, v) => s.Resolution3D = v == SettingKeys.Auto ? AutoResolution : Whole(v)),
        (SettingKeys.Fullscreen, (s, v) => s.Fullscreen = v == "on"),
        (SettingKeys.Shadows, (s, v) => s.Shadows = v == "on"),
        (SettingKeys.ReducedMotion, (s, v) => s.ReducedMotion = v == "on"),
        (SettingKeys.Ghosts, (s, v) => s.Ghosts = v == "on"),
        (SettingKeys.ToggleDrive, (s, v) => s.ToggleDrive = v == "on"),
        (SettingKeys.Palette, (s, v) => s.ColourBlind = v == "colourBlind"),
        (SettingKeys.TextSize, (s, v) => s.TextSize = Enum.Parse<TextSize>(v)),
        (SettingKeys.Language, (s, v) => s.Language = v),
        (SettingKeys.Offers, (s, v) => s.Offers = v == "on"),
        (SettingKeys.CouchSplit, (s, v) => s.CouchStacked = v == "stacked"),
        (SettingKeys.Opponents, (s, v) => s.Opponents = v),
    ];

    private readonly Dictionary<SettingKey, string> values = new();
    private SaveTable? table;
    private Action<string> log = static _ => { };

    /// <summary>Defaults for every setting, kept nowhere.</summary>
    public GameSettings()
    {
        foreach (var (key, apply) in applied)
        {
            values[key] = key.Default;
            apply(this, key.Default);
        }
    }

    public int MasterVolume { get; private set; }
    public int MusicVolume { get; private set; }
    public int EffectsVolume { get; private set; }
    public bool Fullscreen { get; private set; }
    public int UiScale { get; private set; }
    public TextSize TextSize { get; private set; }
    public bool Shadows { get; private set; }
    public int FrameRate { get; private set; }

    /// <summary>The 3D's share of the window's width and height in percent, or <see cref="AutoResolution"/>.</summary>
    public int Resolution3D { get; private set; }

    /// <summary>Camera shake and flashes off (read by the game too).</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>The ghost of the best run drives along (read by the game too).</summary>
    public bool Ghosts { get; private set; }

    /// <summary>One press of "drive" drives, the next brakes.</summary>
    public bool ToggleDrive { get; private set; }

    /// <summary>Two couch players' views one above the other instead of side by side.</summary>
    public bool CouchStacked { get; private set; }

    /// <summary>The colour-blind-safe palette for the UI and the race markers.</summary>
    public bool ColourBlind { get; private set; }

    public string Language { get; private set; } = "";

    /// <summary>The house ads' interstitials and banner ("Offers"); the rewarded video stays either way.</summary>
    public bool Offers { get; private set; }

    /// <summary>How hard the opponents drive ("relaxed", "normal", "fierce"; read by the game at each race start).</summary>
    public string Opponents { get; private set; } = "";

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
            if (!IsKnown(key))
            {
                continue;
            }

            if (!settingsTable.TryGetText(key, out var value))
            {
                s.log($"settings: '{MessageText.Cut(key, 200)}' is stored as {settingsTable.TypeOf(key, out _) ?? "nothing"}, not as text; using the default");
            }
            else if (!s.Read(key, value, launch: false))
            {
                s.log($"settings: '{MessageText.Cut(key, 200)}' = '{MessageText.Cut(value, 200)}' is not a value the settings can have; using the default");
            }
        }

        // two actions of one screen on one input (a hand-edited file): the first keeps it, the other gets its default
        foreach (var line in s.Bindings.ResolveClashes())
        {
            s.log("settings: " + line);
        }

        s.Version = 0;
        return s;
    }

    /// <summary>The value in effect for a key, as stored text (for a key another part applies, as that part reads it).</summary>
    public string Text(SettingKey key) => values.TryGetValue(key, out var value) ? value : table is null ? key.Default : key.Read(table);

    /// <summary>Changes one setting by its key and saves it; false (nothing changed) for a value that does not read.</summary>
    public bool Set(string key, string value)
    {
        if (!Read(key, value, launch: false))
        {
            return false;
        }

        table?.SetText(key, value);
        return true;
    }

    /// <inheritdoc cref="Set(string, string)"/>
    public bool Set(SettingKey key, string value) => Set(key.Key, value);

    /// <summary>Changes one setting for this launch only (command-line options); nothing is written.</summary>
    public bool Override(SettingKey key, string value) => Read(key.Key, value, launch: true);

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

    // the schema's keys (this model's and those other parts apply, such as music) and the bindings
    private static bool IsKnown(string key) => SettingKeys.Find(key) is not null || Bindings.IsBindingKey(key);

    private static int Applier(string key)
    {
        for (int i = 0; i < applied.Length; i++)
        {
            if (applied[i].Key.Key == key)
            {
                return i;
            }
        }

        return -1;
    }

    private bool Read(string key, string value, bool launch)
    {
        bool ok;
        int i = Applier(key);
        if (i >= 0)
        {
            var (setting, apply) = applied[i];
            var parsed = launch ? setting.ParseForLaunch(value) : setting.Parse(value);
            ok = parsed is not null;
            if (ok)
            {
                values[setting] = parsed!;
                apply(this, parsed!);
            }
        }
        else if (SettingKeys.Find(key) is { } other)
        {
            // another part applies it; here it is only checked, so a bad one is reported once like the rest
            ok = (launch ? other.ParseForLaunch(value) : other.Parse(value)) is not null;
        }
        else
        {
            ok = Bindings.IsBindingKey(key) && Bindings.TryLoad(key, value);
        }

        if (ok)
        {
            Version++;
        }

        return ok;
    }

    private static int Whole(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
