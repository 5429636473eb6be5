using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.Localisation;

/// <summary>
/// The string tables of content/strings, one file per language (en.json holds the game's own texts). The
/// window translates at its text layer: a text the game shows is looked up by its English wording, with
/// every run of digits standing for a number ({0}, {1} …) written in the language's way; a text or key a
/// language lacks stays English. Labels and logic keep the English texts, so nothing else changes.
/// </summary>
internal sealed partial class Strings
{
    public const string English = "en";

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> keyOfEnglish = new(StringComparer.Ordinal);
    private Dictionary<string, string>? current;
    /// <summary>The key of the digit group separator ("12.500"); numbers of five digits or more are grouped.</summary>
    public const string GroupKey = "number.group";

    private NumberFormatInfo grouping = NumberFormatInfo.InvariantInfo;
    private string language = English;

    /// <summary>Grows when the language changes, so cached texts are translated again.</summary>
    public int Version { get; private set; }

    public string Language
    {
        get => language;
        set
        {
            if (value == language)
            {
                return;
            }

            language = value;
            current = value == English ? null : tables.GetValueOrDefault(value);

            // the program runs without culture data: each table says how it groups the digits of large numbers
            grouping = new NumberFormatInfo { NumberGroupSeparator = current?.GetValueOrDefault(GroupKey) ?? "," };
            made.Clear();
            Version++;
        }
    }

    /// <summary>The languages that have a table, English first.</summary>
    public IEnumerable<string> Languages => tables.Keys.OrderBy(l => l == English ? "" : l, StringComparer.Ordinal);

    /// <summary>Reads every *.json of the folder; a file that does not read is reported through <paramref name="log"/> and left out.</summary>
    public static Strings Load(string folder, Action<string>? log = null)
    {
        var strings = new Strings();
        if (!Directory.Exists(folder))
        {
            log?.Invoke($"strings: no folder '{folder}'; every text stays English");
            return strings;
        }

        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                strings.tables[Path.GetFileNameWithoutExtension(file)] = ReadTable(doc.RootElement, Path.GetFileName(file), log);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log?.Invoke($"strings: '{file}' does not read ({MessageText.Cut(e.Message, 200)}); that language stays English");
            }
        }

        if (strings.tables.TryGetValue(English, out var english))
        {
            foreach (var (language, table) in strings.tables)
            {
                if (language != English)
                {
                    CheckAgainstEnglish(table, english, language + ".json", log);
                }
            }

            foreach (var (key, text) in english)
            {
                strings.keyOfEnglish.TryAdd(text, key);
            }
        }

        return strings;
    }

    /// <summary>The longest text a table may hold, in characters.</summary>
    public const int MaxTextLength = 400;

    /// <summary>The most different characters one table may use: the font holds a glyph for each.</summary>
    public const int MaxGlyphs = 512;

    /// <summary>
    /// A table's texts; a value that is not text, not valid UTF-8, longer than <see cref="MaxTextLength"/> or that
    /// would take the table past <see cref="MaxGlyphs"/> characters is left out with one line, so the English stays.
    /// </summary>
    private static Dictionary<string, string> ReadTable(JsonElement root, string file, Action<string>? log)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidOperationException("it is not an object of texts");
        }

        var glyphs = new HashSet<int>();
        foreach (var p in root.EnumerateObject())
        {
            string key;
            try
            {
                key = p.Name;
            }
            catch (InvalidOperationException)
            {
                log?.Invoke($"strings: {file}: a key is not valid text (bad UTF-8 or a lone surrogate); left out");
                continue;
            }

            if (key == "comment")
            {
                continue;
            }

            string? problem = null;
            string? text = null;
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                problem = $"is {p.Value.ValueKind.ToString().ToLowerInvariant()}, not text";
            }
            else
            {
                try
                {
                    text = p.Value.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    problem = "is not valid text (bad UTF-8 or a lone surrogate)";
                }
            }

            if (text is not null)
            {
                problem = text.Length > MaxTextLength ? $"is {text.Length} characters long, more than {MaxTextLength}" : TooManyGlyphs(text, glyphs);
            }

            if (problem is not null)
            {
                log?.Invoke($"strings: {file}: '{MessageText.Cut(key, 80)}' {problem}; the English text is used");
                continue;
            }

            table[key] = text!;
        }

        return table;
    }

    // adds the text's characters to the table's set unless that takes it past the cap
    private static string? TooManyGlyphs(string text, HashSet<int> glyphs)
    {
        var added = new List<int>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (!glyphs.Contains(rune.Value) && !added.Contains(rune.Value))
            {
                added.Add(rune.Value);
            }
        }

        if (glyphs.Count + added.Count > MaxGlyphs)
        {
            return $"would take the table past {MaxGlyphs} different characters";
        }

        glyphs.UnionWith(added);
        return null;
    }

    /// <summary>Leaves out, with one line each, translations whose placeholders are not the English text's.</summary>
    private static void CheckAgainstEnglish(Dictionary<string, string> table, Dictionary<string, string> english, string file, Action<string>? log)
    {
        foreach (var key in table.Keys.ToList())
        {
            if (key == GroupKey || !english.TryGetValue(key, out var own))
            {
                continue;
            }

            var theirs = Placeholders(table[key]);
            var ours = Placeholders(own);
            if (theirs is null || ours is null || !theirs.SetEquals(ours))
            {
                var expected = ours is null || ours.Count == 0 ? "none" : string.Join(" ", ours.Order().Select(n => "{" + n + "}"));
                log?.Invoke($"strings: {file}: '{MessageText.Cut(key, 80)}' has placeholders that are not the English text's ({expected}): '{MessageText.Cut(table[key], 200)}'; the English text is used");
                table.Remove(key);
            }
        }
    }

    /// <summary>The numbers of a text's {0}, {1} ...; null when a brace is not part of one ("{{0}}", "{-1}", "{x}", a lone "}").</summary>
    private static HashSet<int>? Placeholders(string text)
    {
        var found = new HashSet<int>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '}')
            {
                return null;
            }

            if (text[i] != '{')
            {
                continue;
            }

            int close = text.IndexOf('}', i + 1);
            if (close < 0 || close - i - 1 is < 1 or > 2 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                return null;
            }

            found.Add(n);
            i = close;
        }

        return found;
    }

    /// <summary>A language's texts as loaded (what was left out is not there); null for a language without a table.</summary>
    public IReadOnlyDictionary<string, string>? TableOf(string language) => tables.GetValueOrDefault(language);

    /// <summary>The keys of the English table that <paramref name="language"/> lacks.</summary>
    public IEnumerable<string> MissingKeys(string language)
    {
        var english = tables.GetValueOrDefault(English) ?? [];
        var other = tables.GetValueOrDefault(language) ?? [];
        return english.Keys.Where(k => !other.ContainsKey(k)).Order(StringComparer.Ordinal);
    }

    /// <summary>Every character the tables use, for the font.</summary>
    public IEnumerable<int> Codepoints()
    {
        var set = new SortedSet<int>();
        foreach (var table in tables.Values)
        {
            foreach (var text in table.Values)
            {
                foreach (var rune in text.EnumerateRunes())
                {
                    set.Add(rune.Value);
                }
            }
        }

        return set;
    }

    /// <summary>
    /// The text in the current language; <paramref name="english"/> itself when English, when the table has no match
    /// or when the translation reads the same. A text that needs no new string (a race clock, "120 km/h" in a language
    /// that writes it alike, a text no table knows) makes none: its pattern is built in a reused buffer and looked up
    /// as a span, and a translated text is made once per source text.
    /// </summary>
    public string Translate(string english)
    {
        if (current is null || english.Length == 0)
        {
            return english;
        }

        if (keyOfEnglish.TryGetValue(english, out var key))
        {
            return current.GetValueOrDefault(key, english);
        }

        if (made.TryGetValue(english, out var known))
        {
            return known;
        }

        int count = Pattern(english, out var pattern);
        if (count == 0 || !keyOfEnglish.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(pattern, out key) ||
            !current.TryGetValue(key, out var translated) || !Fill(translated, english, count, out var filled))
        {
            return english;
        }

        if (filled.SequenceEqual(english))
        {
            return english;
        }

        // texts made from pieces ("Next video in 2:41") are new strings each time: keep the cache small
        if (made.Count >= MadeLimit)
        {
            made.Clear();
        }

        var text = new string(filled);
        made[english] = text;
        return text;
    }

    /// <summary>Texts made once per source text in the current language; emptied when the language changes.</summary>
    private readonly Dictionary<string, string> made = new(StringComparer.Ordinal);
    private const int MadeLimit = 4096;

    private char[] patternBuffer = new char[128];
    private char[] fillBuffer = new char[128];
    private (int Index, int Length)[] numbers = new (int, int)[8];

    /// <summary>The text with every number replaced by {0}, {1} …; returns how many numbers it has.</summary>
    private int Pattern(string english, out ReadOnlySpan<char> pattern)
    {
        int count = 0, at = 0, length = 0;
        pattern = default;
        Span<char> slot = stackalloc char[12];
        foreach (var m in Digits().EnumerateMatches(english))
        {
            if (count == numbers.Length)
            {
                Array.Resize(ref numbers, count * 2);
            }

            numbers[count] = (m.Index, m.Length);
            Append(ref patternBuffer, ref length, english.AsSpan(at, m.Index - at));
            slot[0] = '{';
            count.TryFormat(slot[1..], out int written, default, CultureInfo.InvariantCulture);
            slot[written + 1] = '}';
            Append(ref patternBuffer, ref length, slot[..(written + 2)]);
            at = m.Index + m.Length;
            count++;
        }

        if (count > 0)
        {
            Append(ref patternBuffer, ref length, english.AsSpan(at));
            pattern = patternBuffer.AsSpan(0, length);
        }

        return count;
    }

    /// <summary>Writes <paramref name="template"/> with its {i} replaced by the numbers of <paramref name="english"/>; false when the template is malformed.</summary>
    private bool Fill(string template, string english, int count, out ReadOnlySpan<char> filled)
    {
        int length = 0;
        filled = default;
        for (int i = 0; i < template.Length; i++)
        {
            char c = template[i];
            if (c != '{' && c != '}')
            {
                Append(ref fillBuffer, ref length, template.AsSpan(i, 1));
                continue;
            }

            int close = c == '{' ? template.IndexOf('}', i) : -1;
            if (close < 0 || !int.TryParse(template.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n >= count)
            {
                return false;
            }

            AppendNumber(ref length, english.AsSpan(numbers[n].Index, numbers[n].Length));
            i = close;
        }

        filled = fillBuffer.AsSpan(0, length);
        return true;
    }

    private void AppendNumber(ref int length, ReadOnlySpan<char> written)
    {
        // large whole numbers take the language's grouping; small ones ("1250") and times ("3:05", "1:05.40") stay as written
        Span<char> digits = stackalloc char[written.Length];
        int d = 0;
        foreach (char c in written)
        {
            if (c != ',')
            {
                digits[d++] = c;
            }
        }

        Span<char> grouped = stackalloc char[40];
        if (long.TryParse(digits[..d], NumberStyles.None, CultureInfo.InvariantCulture, out long value) && value >= 10000 &&
            value.TryFormat(grouped, out int g, "N0", grouping))
        {
            Append(ref fillBuffer, ref length, grouped[..g]);
        }
        else
        {
            Append(ref fillBuffer, ref length, digits[..d]);
        }
    }

    private static void Append(ref char[] buffer, ref int length, ReadOnlySpan<char> text)
    {
        if (length + text.Length > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + text.Length));
        }

        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    /// <summary>A number as the game writes it: digits grouped by commas, and a time or decimal ("1:05.40", "12.3") as one number.</summary>
    [GeneratedRegex("[0-9]+(?:,[0-9]{3})*(?:[:.][0-9]+)*", RegexOptions.CultureInvariant)]
    private static partial Regex Digits();
}
