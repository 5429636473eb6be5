using Raylib_cs;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// The key and pad button of every <see cref="InputAction"/>: its default unless the player bound another.
/// A binding that another action of the same screen already uses is swapped with it, so no two actions
/// of one screen ever share an input. <see cref="Version"/> grows with every change, for cached hints.
/// </summary>
internal sealed class Bindings
{
    private const string KeyPrefix = "key.";
    private const string PadPrefix = "pad.";
    private const string NoPad = "none";

    private static readonly Dictionary<string, InputAction> raceButtons = ByButton(race: true);
    private static readonly Dictionary<string, InputAction> otherButtons = ByButton(race: false);

    private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GamepadButton?> pads = new(StringComparer.Ordinal);

    public int Version { get; private set; }

    /// <summary>The action a shown button belongs to, in a race or elsewhere; null for buttons no action covers.</summary>
    public static InputAction? ActionOf(string button, bool inRace) =>
        (inRace ? raceButtons : otherButtons).GetValueOrDefault(button);

    /// <summary>
    /// The key and pad button that press a shown button: its action's binding, or for a button no action covers
    /// its own shortcut and its own pad button, else that key's pad twin.
    /// </summary>
    public (KeyboardKey Key, GamepadButton? Pad) Of(UIButton button, bool inRace)
    {
        if (ActionOf(button.button, inRace) is { } action)
        {
            return (Shortcuts.Key(Key(action)), Pad(action));
        }

        var key = Shortcuts.Key(Shortcuts.KeyName(button.shortcut, button.button));
        return (key, Shortcuts.Pad(button.padShortcut) ?? Shortcuts.PadFor(key));
    }

    /// <summary>The key name (a raylib key name) of the action.</summary>
    public string Key(InputAction action) => keys.GetValueOrDefault(action.Id, action.DefaultKey);

    public GamepadButton? Pad(InputAction action) => pads.TryGetValue(action.Id, out var pad) ? pad : action.DefaultPad;

    public bool IsDefault => keys.Count == 0 && pads.Count == 0;

    /// <summary>Binds a key; returns the action of the same screen that had it and now has this action's old key, if any.</summary>
    public InputAction? BindKey(InputAction action, string keyName)
    {
        string old = Key(action);
        var other = Holder(action, a => Shortcuts.Key(Key(a)) == Shortcuts.Key(keyName));
        Set(keys, action, keyName, action.DefaultKey);
        if (other is not null)
        {
            Set(keys, other, old, other.DefaultKey);
        }

        Version++;
        return other;
    }

    /// <summary>Binds a pad button (null for none); returns the action of the same screen it was taken from, if any.</summary>
    public InputAction? BindPad(InputAction action, GamepadButton? pad)
    {
        var old = Pad(action);
        var other = pad is null ? null : Holder(action, a => Pad(a) == pad);
        Set(pads, action, pad, action.DefaultPad);
        if (other is not null)
        {
            Set(pads, other, old, other.DefaultPad);
        }

        Version++;
        return other;
    }

    public void RestoreDefaults()
    {
        keys.Clear();
        pads.Clear();
        Version++;
    }

    /// <summary>The settings entries of the bindings that differ from the defaults.</summary>
    public IEnumerable<KeyValuePair<string, string>> ToSettings()
    {
        foreach (var (id, key) in keys)
        {
            yield return new(KeyPrefix + id, key);
        }

        foreach (var (id, pad) in pads)
        {
            yield return new(PadPrefix + id, pad?.ToString() ?? NoPad);
        }
    }

    /// <summary>Whether a settings key is one of the bindings'.</summary>
    public static bool IsBindingKey(string key) => key.StartsWith(KeyPrefix, StringComparison.Ordinal) || key.StartsWith(PadPrefix, StringComparison.Ordinal);

    /// <summary>Reads one settings entry; false (and nothing changed) for an unknown action or input.</summary>
    public bool TryLoad(string key, string value)
    {
        bool isKey = key.StartsWith(KeyPrefix, StringComparison.Ordinal);
        var action = InputAction.Find(key[(isKey ? KeyPrefix : PadPrefix).Length..]);
        if (action is null)
        {
            return false;
        }

        if (isKey)
        {
            // only a key as the controls screen writes it ("Space", "One") or a default's own name ("1"), never " Space",
            // "space" or the key code "32"
            var bound = Shortcuts.Key(value);
            if (bound == KeyboardKey.Null || (bound.ToString() != value && Array.FindIndex(InputAction.All, a => a.DefaultKey == value) < 0))
            {
                return false;
            }

            Set(keys, action, value, action.DefaultKey);
        }
        else if (value == NoPad)
        {
            Set(pads, action, null, action.DefaultPad);
        }
        else if (Enum.TryParse<GamepadButton>(value, out var pad) && Enum.IsDefined(pad) && pad != GamepadButton.Unknown && pad.ToString() == value)
        {
            Set(pads, action, pad, action.DefaultPad);
        }
        else
        {
            return false;
        }

        Version++;
        return true;
    }

    /// <summary>
    /// Undoes bindings that put two actions of one screen on one key or pad button (only a hand-edited file can):
    /// the action listed first keeps it, the other goes back to its default, or to a default of that screen no one
    /// uses when its own is taken too (a pad button to none). Returns one line per change.
    /// </summary>
    public List<string> ResolveClashes()
    {
        var lines = new List<string>();
        foreach (var action in InputAction.All)
        {
            if (Holder(action, a => Earlier(a, action) && Shortcuts.Key(Key(a)) == Shortcuts.Key(Key(action))) is { } keeper)
            {
                var was = Key(action);
                Set(keys, action, action.DefaultKey, action.DefaultKey);
                if (Holder(action, a => Shortcuts.Key(Key(a)) == Shortcuts.Key(Key(action))) is not null)
                {
                    Set(keys, action, FreeDefault(action) ?? action.DefaultKey, action.DefaultKey);
                }

                lines.Add($"key.{action.Id} = '{was}' is {keeper.Id}'s key too; {action.Id} is back on {Key(action)}");
            }

            if (Pad(action) is { } pad && Holder(action, a => Earlier(a, action) && Pad(a) == pad) is { } padKeeper)
            {
                Set(pads, action, action.DefaultPad, action.DefaultPad);
                if (Pad(action) is { } back && Holder(action, a => Pad(a) == back) is not null)
                {
                    Set(pads, action, null, action.DefaultPad);
                }

                lines.Add($"pad.{action.Id} = '{pad}' is {padKeeper.Id}'s pad button too; {action.Id} is back on {Pad(action)?.ToString() ?? NoPad}");
            }
        }

        if (lines.Count > 0)
        {
            Version++;
        }

        return lines;
    }

    private static bool Earlier(InputAction a, InputAction b) => Array.IndexOf(InputAction.All, a) < Array.IndexOf(InputAction.All, b);

    // the first default key of the action's screen that no action of that screen holds
    private string? FreeDefault(InputAction action)
    {
        foreach (var a in InputAction.All)
        {
            if (a.Screen == action.Screen && Holder(action, b => Shortcuts.Key(Key(b)) == Shortcuts.Key(a.DefaultKey)) is null)
            {
                return a.DefaultKey;
            }
        }

        return null;
    }

    private InputAction? Holder(InputAction action, Func<InputAction, bool> has)
    {
        foreach (var a in InputAction.All)
        {
            if (a != action && a.Screen == action.Screen && has(a) && a.GivesWayTo != action.Id && action.GivesWayTo != a.Id)
            {
                return a;
            }
        }

        return null;
    }

    private static void Set<T>(Dictionary<string, T> map, InputAction action, T value, T defaultValue)
    {
        if (EqualityComparer<T>.Default.Equals(value, defaultValue))
        {
            map.Remove(action.Id);
        }
        else
        {
            map[action.Id] = value;
        }
    }

    private static Dictionary<string, InputAction> ByButton(bool race)
    {
        var map = new Dictionary<string, InputAction>(StringComparer.Ordinal);
        foreach (var a in InputAction.All)
        {
            if ((a.Screen == ActionScreen.Race) == race)
            {
                foreach (var b in a.Buttons)
                {
                    map[b] = a;
                }
            }
        }

        return map;
    }
}
