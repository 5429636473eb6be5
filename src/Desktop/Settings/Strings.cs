using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace TorqueDash.Desktop.Settings;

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
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Name != "comment" && p.Value.ValueKind == JsonValueKind.String)
                    {
                        table[p.Name] = p.Value.GetString()!;
                    }
                }

                strings.tables[Path.GetFileNameWithoutExtension(file)] = table;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log?.Invoke($"strings: '{file}' does not read ({e.Message}); that language stays English");
            }
        }

        if (strings.tables.TryGetValue(English, out var english))
        {
            foreach (var (key, text) in english)
            {
                strings.keyOfEnglish.TryAdd(text, key);
            }
        }

        return strings;
    }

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

    /// <summary>The text in the current language; <paramref name="english"/> itself when English or when the table has no match.</summary>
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

        var numbers = Digits().Matches(english);
        if (numbers.Count == 0)
        {
            return english;
        }

        var pattern = new StringBuilder();
        int at = 0;
        for (int i = 0; i < numbers.Count; i++)
        {
            pattern.Append(english, at, numbers[i].Index - at).Append('{').Append(i).Append('}');
            at = numbers[i].Index + numbers[i].Length;
        }

        pattern.Append(english, at, english.Length - at);
        if (!keyOfEnglish.TryGetValue(pattern.ToString(), out key) || !current.TryGetValue(key, out var translated))
        {
            return english;
        }

        var values = new object[numbers.Count];
        for (int i = 0; i < values.Length; i++)
        {
            // large numbers take the language's grouping; small ones ("1250", "3:05") stay as written
            var digits = numbers[i].Value.Replace(",", "", StringComparison.Ordinal);
            values[i] = long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= 10000
                ? n.ToString("N0", grouping)
                : digits;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, translated, values);
        }
        catch (FormatException)
        {
            return english;
        }
    }

    [GeneratedRegex("[0-9]+(?:,[0-9]{3})*", RegexOptions.CultureInvariant)]
    private static partial Regex Digits();
}
