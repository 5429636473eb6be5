namespace TorqueDash.Desktop.Input;

/// <summary>
/// Texts that name the key of an action ("Stuck? Press R") name the key bound to it now, or its pad button when a
/// pad was used last, as the buttons' key hints do. The text is found by its English wording and the default key's
/// word replaced in the shown (translated) text; the result is kept until the text or the binding changes, so a
/// steady frame makes nothing.
/// </summary>
internal sealed class KeyNamingTexts(Bindings bindings, Func<bool> padLastUsed, Func<string, string> translate)
{
    private readonly Entry[] entries =
    [
        new("Stuck? Press R", "restart"),
        new("Hold Space to drive, let go to brake", "drive"),
    ];

    /// <summary><paramref name="shown"/> with the default key's word swapped for the current binding's name.</summary>
    public string Of(string english, string shown)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (english.Length == e.English.Length && string.Equals(english, e.English, StringComparison.Ordinal))
            {
                return e.Of(shown, bindings, padLastUsed(), translate);
            }
        }

        return shown;
    }

    private sealed class Entry(string english, string actionId)
    {
        private readonly InputAction action = Array.Find(InputAction.All, a => a.Id == actionId)
                                              ?? throw new ArgumentException("no action " + actionId, nameof(actionId));

        private string? shown;
        private string? key;
        private Raylib_cs.GamepadButton? pad;
        private bool byPad;
        private string result = "";

        public string English => english;

        public string Of(string text, Bindings bindings, bool padUsed, Func<string, string> translate)
        {
            string boundKey = bindings.Key(action);
            var boundPad = bindings.Pad(action);
            bool usePad = padUsed && boundPad is not null;
            if (ReferenceEquals(text, shown) && ReferenceEquals(boundKey, key) && boundPad == pad && usePad == byPad)
            {
                return result;
            }

            (shown, key, pad, byPad) = (text, boundKey, boundPad, usePad);
            result = usePad || boundKey != action.DefaultKey ? Swap(text, translate(action.DefaultKey), usePad ? PadGlyphs.Of(boundPad!.Value) : KeyName(boundKey)) : text;
            return result;
        }

        private static string KeyName(string keyName) => Shortcuts.Label(keyName).Trim('[', ']');

        /// <summary>The text with its last whole-word <paramref name="word"/> replaced; the text as it is when the word is not in it.</summary>
        private static string Swap(string text, string word, string name)
        {
            for (int at = text.LastIndexOf(word, StringComparison.Ordinal); at >= 0; at = at > 0 ? text.LastIndexOf(word, at - 1, StringComparison.Ordinal) : -1)
            {
                int end = at + word.Length;
                if ((at == 0 || !char.IsLetterOrDigit(text[at - 1])) && (end == text.Length || !char.IsLetterOrDigit(text[end])))
                {
                    return string.Concat(text.AsSpan(0, at), name, text.AsSpan(end));
                }
            }

            return text;
        }
    }
}
