/*
 * Feeds seeded random damage to the two loaders that read what users can edit: GameSettings.Load
 * and Strings.Load. The settings test puts one odd value beside a sound one and works out for
 * itself whether a menu could have written it, then expects either that value in effect or the
 * default and one log line. The language test damages the German file through Mutate, leaves the
 * English one whole, and checks every text that survives against it. Both use a fixed seed and
 * name the case number in their messages, so a failing case comes up again on the next run.
 */
using System.Globalization;
using System.Text;
using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;
using Xunit.Abstractions;

namespace TorqueDash.Desktop.Tests.Robustness;

/// <summary>
/// Seeded settings tables and language files as a hand edit or a damaged disk leaves them: every value is used as
/// the menus would have written it or reported in one line, and nothing beside it is lost. TORQUEDASH_FUZZ_CASES
/// sets how many.
/// </summary>
public sealed class SettingsAndStringsFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// NumberStyles.None takes bare digits only, so "-5", " 50" and an unset variable all give 300,
    /// as does "0".
    /// </summary>
    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("TORQUEDASH_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    [Fact]
    public void Stored_settings_are_what_a_menu_could_set_or_one_line_and_the_default()
    {
        // One generator runs through all the cases, so a higher case count keeps the earlier cases
        // and adds new ones after them.
        var random = new Random(20261230);
        string[] keyNames = Enum.GetNames<KeyboardKey>();
        string[] padNames = Enum.GetNames<GamepadButton>();
        int refused = 0, loaded = 0;
        for (int i = 0; i < Cases; i++)
        {
            var table = new MemorySaveTable(SettingKeys.Table);

            // a sound value beside the odd one, which must load whatever the other holds
            table.SetText(SettingKeys.Shadows.Key, "off");
            bool binding = random.Next(3) == 0;
            var action = InputAction.All[random.Next(InputAction.All.Length)];
            var setting = SettingKeys.All[random.Next(SettingKeys.All.Length)];
            // Draws again while it hits Shadows, because writing the odd value there would
            // overwrite the sound one this case relies on.
            while (setting == SettingKeys.Shadows)
            {
                setting = SettingKeys.All[random.Next(SettingKeys.All.Length)];
            }

            bool pad = random.Next(2) == 0;
            string key = binding ? (pad ? "pad." : "key.") + action.Id : setting.Key;
            // The values the menus can write for this key. "Unknown" is left out for the pad and
            // "none" is added.
            string[] sound = binding ? (pad ? [.. padNames.Where(p => p != "Unknown"), "none"] : keyNames) : [.. setting.Choices];
            // Arms 6 and 7 fall to the default, so about a quarter of the values are sound on
            // purpose. Others can be sound by chance, such as a name already in capitals under arm
            // 3, so the verdict below looks at the value and not at the arm.
            string? value = random.Next(8) switch
            {
                0 => null,
                1 => "+" + sound[random.Next(sound.Length)],
                2 => " " + sound[random.Next(sound.Length)],
                3 => sound[random.Next(sound.Length)].ToUpperInvariant(),
                4 => random.Next(-5, 2000).ToString(CultureInfo.InvariantCulture),
                5 => new string('x', random.Next(1, 50_000)),
                _ => sound[random.Next(sound.Length)],
            };
            if (value is null)
            {
                // Stores a number where text belongs, the one kind of damage SetText cannot make.
                table.SetOther(key, random.Next());
            }
            else
            {
                table.SetText(key, value);
            }

            var what = $"case {i}: {key} = '{MessageText.Cut(value, 40)}'";
            var log = new List<string>();
            var settings = GameSettings.Load(table, log.Add);
            Assert.False(settings.Shadows, $"{what}: the sound value beside it was lost");
            // Holds for values of up to 49,999 characters too, so a message may not quote the
            // stored value in full.
            Assert.All(log, line => Assert.True(line.Length < 400 && !line.Contains('\n'), $"{what}: not one short line: {line}"));

            // as the menus write it: one of the choices, a key or pad button by its own name (a default's name too)
            bool asWritten = value is not null && (binding
                ? (pad ? sound.Contains(value) : (keyNames.Contains(value) && value != nameof(KeyboardKey.Null)) || InputAction.All.Any(a => a.DefaultKey == value))
                : setting.Choices.Contains(value));
            // A refused value must leave exactly one line naming its key, and the default in
            // effect. For a binding all bindings must be at their defaults, which also shows that
            // no other action was disturbed.
            if (!asWritten)
            {
                Assert.True(log.Count == 1 && log[0].Contains(key, StringComparison.Ordinal), $"{what}: not reported in one line: {string.Join(" | ", log)}");
                Assert.True(binding ? settings.Bindings.IsDefault : settings.Text(setting) == setting.Default, $"{what}: a value the menus cannot set is in effect");
                refused++;
                continue;
            }

            if (!binding)
            {
                Assert.Equal(value, settings.Text(setting));
                Assert.Empty(log);
            }
            else
            {
                // a key another action of the screen has by default is that action's; the line says so
                Assert.True(log.Count <= 1, $"{what}: {string.Join(" | ", log)}");
                // Keys need to differ only within a screen, so actions are grouped by it first;
                // those with GivesWayTo set may share a key and are left out. Names go through
                // Shortcuts.Key so that the keys are compared and not their spelling.
                foreach (var screen in InputAction.All.GroupBy(a => a.Screen))
                {
                    var keys = screen.Where(a => a.GivesWayTo is null).Select(a => Shortcuts.Key(settings.Bindings.Key(a))).ToList();
                    Assert.True(keys.Count == keys.Distinct().Count(), $"{what}: two actions of {screen.Key} share a key");
                }
            }

            loaded++;
        }

        // "0 bad" needs no counter: a bad case fails an assertion and the test never gets here.
        output.WriteLine($"settings: {Cases} cases, {refused} refused with a line, {loaded} loaded, 0 bad");
    }

    [Fact]
    public void Damaged_language_files_are_one_line_each_and_every_text_shown_fits_the_english()
    {
        var shipped = Path.Combine(ContentLibrary.DefaultRoot, "strings");
        var english = File.ReadAllBytes(Path.Combine(shipped, "en.json"));
        var german = File.ReadAllBytes(Path.Combine(shipped, "de.json"));
        var random = new Random(20261231);
        int refused = 0, loaded = 0;
        for (int i = 0; i < Cases; i++)
        {
            var folder = TestPaths.TempFile($"strings-fuzz-{i}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "en.json"), english);
            // Kinds 0 to 4 damage one value, 5 cuts the file short and 6 changes a single byte.
            int kind = random.Next(7);
            File.WriteAllBytes(Path.Combine(folder, "de.json"), Mutate(german, kind, random));

            var log = new List<string>();
            var strings = Strings.Load(folder, log.Add);
            var what = $"case {i} (kind {kind})";
            // Only the German file is damaged, so a line naming any other file fails as well.
            Assert.All(log, line => Assert.True(line.Length < 500 && !line.Contains('\n') && line.Contains("de.json", StringComparison.Ordinal), $"{what}: {line}"));
            var en = strings.TableOf("en")!;
            // TableOf may give null for German, and the empty dictionary then skips the loop:
            // nothing was kept, so nothing can be wrong.
            foreach (var (key, text) in strings.TableOf("de") ?? new Dictionary<string, string>())
            {
                // U+FFFD is what a lenient decoder puts in place of bad bytes, so finding it would
                // mean that a damaged text was kept.
                Assert.True(text.Length <= Strings.MaxTextLength && !text.Contains('\uFFFD'), $"{what}: '{key}' kept as '{MessageText.Cut(text)}'");
                // Placeholders can be compared only for keys English has too, and GroupKey is
                // exempt.
                if (en.TryGetValue(key, out var own) && key != Strings.GroupKey)
                {
                    Assert.True(Braces(own) == Braces(text), $"{what}: '{key}' kept with other placeholders: '{MessageText.Cut(text)}'");
                }
            }

            Assert.InRange(strings.Codepoints().Count(), 1, 3 * Strings.MaxGlyphs);
            if (log.Count > 0)
            {
                refused++;
            }
            else
            {
                loaded++;
            }

            // Reached only when the case passed, so a failing case leaves its folder on disk.
            Directory.Delete(folder, true);
        }

        output.WriteLine($"language files: {Cases} cases, {refused} refused with a line, {loaded} loaded, 0 bad");
    }

    // the placeholders of a text in order of their numbers, e.g. "{0}{1}"
    private static string Braces(string text) =>
        string.Concat(System.Text.RegularExpressions.Regex.Matches(text, "\\{[^{}]*\\}").Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    /// <summary>
    /// Returns a damaged copy and never writes to the array it is given, since every case starts
    /// from the same German bytes.
    /// </summary>
    private static byte[] Mutate(byte[] file, int kind, Random random)
    {
        var text = Encoding.UTF8.GetString(file);
        // Matches quoted values after a colon, without quotes or backslashes inside, so kinds 0 to
        // 4 hit a text and not a key or the JSON around it. Group 1 is the bare text, and its
        // index is what Put cuts at.
        var values = System.Text.RegularExpressions.Regex.Matches(text, ": \"([^\"\\\\]*)\"").ToList();
        var value = values[random.Next(values.Count)].Groups[1];
        string Put(string with) => text[..value.Index] + with + text[(value.Index + value.Length)..];
        switch (kind)
        {
            // Puts 0xff just before the value. That byte never occurs in UTF-8, and it has to be
            // added after encoding, since encoding a string cannot produce it.
            case 0:
                var bytes = Encoding.UTF8.GetBytes(text[..value.Index]);
                return [.. bytes, 0xff, .. Encoding.UTF8.GetBytes(text[value.Index..])];
            // With "{5}", "Rennen {0}" becomes "Rennen {5}", and the empty string drops the
            // placeholder. A value without "{0}" gets the piece at its end, where the empty string
            // changes nothing and the file stays sound.
            case 1:
                string[] braces = ["{5}", "{-1}", "{{0}}", "{", "}", "{x}", ""];
                return Encoding.UTF8.GetBytes(Put(value.Value.Contains("{0}", StringComparison.Ordinal)
                    ? value.Value.Replace("{0}", braces[random.Next(braces.Length)], StringComparison.Ordinal)
                    : value.Value + braces[random.Next(braces.Length)]));
            case 2:
                return Encoding.UTF8.GetBytes(Put(new string('y', random.Next(300, 60_000))));
            // 390 different characters in a row; the highest possible, 0x4e00 + 4999 + 389 =
            // 0x630c, is far below the surrogates, so only their number is unusual.
            case 3:
                return Encoding.UTF8.GetBytes(Put(string.Concat(Enumerable.Range(0x4e00 + random.Next(5000), 390).Select(c => (char)c))));
            // Six plain characters in the file, so the bytes are valid UTF-8 and the lone
            // surrogate appears only when the JSON escape is read.
            case 4:
                return Encoding.UTF8.GetBytes(Put("\\udfaa" + value.Value));
            // Keeps 0 to Length - 1 bytes, so at least one is lost and the file may be empty.
            case 5:
                return file[..random.Next(file.Length)];
            // The mask is never 0, so the byte does change, but the file can still be valid with
            // one letter different; such a case counts as loaded.
            default:
                var copy = (byte[])file.Clone();
                copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
                return copy;
        }
    }
}
