/*
 * Checks the language tables at three levels. The shipped tables are loaded through Strings and
 * asked for missing keys, sample translations and characters the window's font lacks. Small tables
 * written to a temporary folder show how Strings.Load treats a bad value or a missing key. The
 * wording rules for money skip Strings and read the shipped JSON directly, so they judge what the
 * files hold and not what the loader kept. Strings is looked up by the English text itself, so a
 * test sets Language first and then calls Translate.
 */
using System.Text.RegularExpressions;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.Tests.Localisation;

/// <summary>
/// Joins the window collection because the glyph test needs the running window; the other tests
/// work on files and Strings alone.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public class StringTableTests(WindowThread window)
{
    /// <summary>
    /// Loads the tables afresh on each call, so a test can set Language on its copy without
    /// changing what another test sees.
    /// </summary>
    private static Strings Shipped() => Strings.Load(Path.Combine(ContentLibrary.DefaultRoot, "strings"));

    [Theory]
    [InlineData("de")]
    [InlineData("es")]
    public void Every_language_has_every_key_of_the_english_table(string language) =>
        Assert.Empty(Shipped().MissingKeys(language));

    /// <summary>
    /// The number cases fix the details: German turns "$12500" into "12.500 $", while four digits
    /// stay ungrouped, as in "7000 $". Times and decimals keep their point ("12.12"), English keeps
    /// "$50000" as it is, and a text with no entry comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("en", "Buy for $50000", "Buy for $50000")]
    [InlineData("de", "Buy for $50000", "Kaufen für 50.000 $")]
    [InlineData("es", "Buy for $5000", "Comprar por 5000 $")]
    [InlineData("de", "$12500", "12.500 $")]
    [InlineData("es", "Race 12", "Carrera 12")]
    [InlineData("es", "Go!", "¡Ya!")]
    [InlineData("de", "Mode 3 of 5", "Modus 3 von 5")]
    [InlineData("de", "A text the table does not know", "A text the table does not know")]
    [InlineData("de", "3", "3")]
    [InlineData("de", "Need $12500 more", "Noch 12.500 $ fehlen")]
    [InlineData("es", "Need $1250 more", "Faltan 1250 $")]
    [InlineData("es", "Next video in 2:05", "Próximo vídeo en 2:05")]
    [InlineData("de", "Best 12.12  Gold", "Bestzeit 12.12  Gold")]
    [InlineData("es", "by about 2.36 s", "por unos 2.36 s")]
    [InlineData("de", "a long way behind", "weit zurück")]
    [InlineData("de", "Time 1:05.40", "Zeit 1:05.40")]
    [InlineData("es", "Next: Gold 12.40", "Próxima: Oro 12.40")]
    [InlineData("es", "Author 56.00   Gold 58.10   Silver 1:02.00   Bronze 1:10.35", "Autor 56.00   Oro 58.10   Plata 1:02.00   Bronce 1:10.35")]
    [InlineData("de", "New best!  (was 1:01.20)", "Neue Bestzeit!  (vorher 1:01.20)")]
    [InlineData("en", "Next video in 2:41", "Next video in 2:41")]
    [InlineData("de", "Next video in 2:41", "Nächstes Video in 2:41")]
    [InlineData("de", "Buy the Zipling first: need $7000 more", "Zuerst kaufen: Zipling – noch 7000 $ fehlen")]
    [InlineData("es", "Buy the Monster Haulbox first: need $45000 more", "Compra primero el Haulbox monstruo: faltan 45.000 $")]
    [InlineData("es", "Buy the Haulbox first", "Compra primero el Haulbox")]
    [InlineData("es", "Hill Climb is coming soon", "La subida llegará pronto")]
    [InlineData("de", "This computer can't open the store page", "Dieser Computer kann die Store-Seite nicht öffnen")]
    [InlineData("de", "1:05.4", "1:05.4")]
    [InlineData("es", "50%", "50 %")]
    public void Texts_are_translated_by_their_english_wording_with_numbers_written_the_languages_way(string language, string english, string shown)
    {
        var strings = Shipped();
        strings.Language = language;
        Assert.Equal(shown, strings.Translate(english));
    }

    // a German value of "hud.race" (English "Race {0}") as raw UTF-8 bytes, and the fault its one line names
    public static TheoryData<string, byte[], string> BadValues => new()
    {
        { "a bad UTF-8 byte", [.. "Rennen "u8, 0xff, .. " {0}"u8], "not valid text" },
        { "a lone surrogate", "Rennen \\udfaa {0}"u8.ToArray(), "not valid text" },
        { "the placeholder dropped", "Rennen"u8.ToArray(), "placeholders" },
        { "a placeholder the English lacks", "Rennen {5}"u8.ToArray(), "placeholders" },
        { "a negative placeholder", "Rennen {-1}"u8.ToArray(), "placeholders" },
        { "an escaped placeholder", "Rennen {{0}}"u8.ToArray(), "placeholders" },
        { "60,000 characters", Enumerable.Repeat((byte)'x', 60_000).ToArray(), "more than 400" },
        { "150 more different characters", System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0x5000, 150).Select(c => (char)c)) + " {0}"), "different characters" },
    };

    // a sound text of 390 different characters beside the value: one more long alphabet takes the table past its glyph cap
    private static readonly string manyCharacters = string.Concat(Enumerable.Range(0x4e00, 390).Select(c => (char)c));

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_translation_is_one_line_naming_file_key_and_fault_and_the_english_text_is_shown(string what, byte[] value, string fault)
    {
        // The GUID gives every data row a folder of its own, so no row loads a table left by
        // another.
        var folder = TestPaths.TempFile("strings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "hud.race": "Race {0}", "hud.win": "You win!", "hud.lose": "You lose!" }""");
        // The value under test comes last, after the 390 characters of "hud.lose". The last row
        // therefore brings 390 + 150 = 540 different characters together although its own text is
        // only 154 long, so the glyph cap is what it breaks and not the length limit.
        var before = System.Text.Encoding.UTF8.GetBytes($$"""{ "hud.win": "Du gewinnst!", "hud.lose": "{{manyCharacters}}", "hud.race": """);
        // Joined as bytes because a C# string cannot carry a lone 0xff through UTF-8 encoding. The
        // closing quote and brace keep the JSON around the bad value complete, so the fault stays
        // inside that value.
        File.WriteAllBytes(Path.Combine(folder, "de.json"), [.. before, (byte)'"', .. value, (byte)'"', (byte)'}']);
        var log = new List<string>();
        var strings = Strings.Load(folder, log.Add);
        strings.Language = "de";

        var line = Assert.Single(log);
        Assert.Contains("de.json", line);
        Assert.Contains("hud.race", line);
        Assert.Contains(fault, line);
        // The limit matters most for the row with 60,000 characters: a message quoting the whole
        // value would fail here.
        Assert.True(line.Length < 400, what);
        // "Race 3" matches the English "Race {0}" and must stay English once its German value is
        // refused, while "Du gewinnst!" shows that the sound entry in the same file is still used.
        Assert.Equal(("Race 3", "Du gewinnst!"), (strings.Translate("Race 3"), strings.Translate("You win!")));
        Assert.True(strings.Codepoints().Count() < Strings.MaxGlyphs, "the font's glyph set stays small");
    }

    [Fact]
    public void A_key_a_language_lacks_stays_english_and_the_check_names_it()
    {
        var folder = TestPaths.TempFile("strings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "en.json"), """{ "a": "Resume", "b": "Quit" }""");
        File.WriteAllText(Path.Combine(folder, "de.json"), """{ "a": "Weiter" }""");
        var strings = Strings.Load(folder);
        strings.Language = "de";
        // German has "a" but not "b", so "Resume" is translated and "Quit" falls through to the
        // English wording. MissingKeys then reports the key "b", not its text.
        Assert.Equal(("Weiter", "Quit"), (strings.Translate("Resume"), strings.Translate("Quit")));
        Assert.Equal(["b"], strings.MissingKeys("de"));
    }

    [WindowFact]
    public void The_font_has_a_glyph_for_every_character_of_every_table()
    {
        // HasGlyph asks the live window's UI, so the search goes through window.Run and only the
        // finished list comes back.
        var missing = window.Run(() =>
        {
            // ToList runs the lazy query inside the delegate; without it the glyph lookups would
            // wait until the assertion, outside window.Run. Code points become strings so that a
            // failure prints the characters themselves.
            return Shipped().Codepoints().Where(c => !window.App.Ui.HasGlyph(c)).Select(char.ConvertFromUtf32).ToList();
        });
        Assert.Empty(missing);
    }

    // the balance shows money as "$" and the number; every text of ours names money the same way, in every language,
    // and a vehicle that is bought is never said to be unlocked by winning
    [Theory]
    [InlineData("en", "coin")]
    [InlineData("en", "unlock")]
    [InlineData("de", "Münze")]
    [InlineData("de", "freischalt")]
    [InlineData("es", "moneda")]
    [InlineData("es", "desbloque")]
    public void Money_is_named_as_the_balance_names_it(string language, string word)
    {
        var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentLibrary.DefaultRoot, "strings", language + ".json")));
        // The words are matched as parts of longer ones and without regard to case, so "coin" also
        // finds "Coins" and "freischalt" its inflected forms. The check for a string value has to
        // come first, since GetString throws on a number or an object.
        var wrong = table.RootElement.EnumerateObject()
            .Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String && p.Value.GetString()!.Contains(word, StringComparison.OrdinalIgnoreCase))
            .Select(p => $"{p.Name}: {p.Value.GetString()}");
        Assert.Empty(wrong);
    }

    // a sum of money (four digits or more, no decimals) always carries the balance's "$" (before it, or after it where
    // the language writes it so), in the scenes' captions as in every table, so prices read like the balance
    [Fact]
    public void Every_sum_of_money_is_written_with_the_balance_sign()
    {
        // The lookbehind refuses a run that follows "$", a digit, a point, a comma or a colon; the
        // lookaheads refuse decimals and a "$" behind it, with or without a space. "Need 12500
        // more" is found, "$12500", "12500 $" and "1250.5" are not. The bare \d in the last
        // lookahead stops the match from shrinking to "1250" inside "12500 $".
        var sum = new Regex(@"(?<![$\d.,:])\d{4,}(?![\d.,]\d)(?!\d|\s?\$)");
        var wrong = new List<string>();
        // Collects instead of asserting, so one run lists every offending text with its file.
        void Check(string file, string text)
        {
            if (sum.IsMatch(text))
            {
                wrong.Add($"{Path.GetFileName(file)}: {text}");
            }
        }

        // every text of a table, and every caption or text a scene shows
        void Shown(string file, System.Text.Json.JsonElement e)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // "caption" or "text" is one pattern, so the test for a string value applies
                    // to both names.
                    if (p.Name is "caption" or "text" && p.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                    {
                        Check(file, p.Value.GetString()!);
                    }

                    // Descends into each property whatever its name, since captions sit at any
                    // depth; a string or number matches neither branch and ends the recursion.
                    Shown(file, p.Value);
                }
            }
            else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                {
                    Shown(file, item);
                }
            }
        }

        foreach (var file in Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "strings"), "*.json"))
        {
            using var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // A table's texts are its top-level strings, so no recursion is needed and each one is
            // checked whatever its key.
            foreach (var p in table.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String))
            {
                Check(file, p.Value.GetString()!);
            }
        }

        // Scenes hold many values that are not shown as text, so they go through Shown, which
        // picks out captions and texts by property name.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLibrary.DefaultRoot, "scenes"), "*.json"))
        {
            using var scene = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Shown(file, scene.RootElement);
        }

        Assert.Empty(wrong);
    }
}
