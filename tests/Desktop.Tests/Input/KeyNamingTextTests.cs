/*
 * Checks that a hint naming a key shows the input the player really has, in the chosen language.
 * Strings supplies the translation and KeyNamingTexts puts in the name of the bound key, or of the
 * pad button when the pad was used last.
 */
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.Tests.Input;

public class KeyNamingTextTests
{
    /// <summary>
    /// A null key leaves the default binding. The last row names no key, so its translation must
    /// come out unchanged even though restart is bound to F5.
    /// </summary>
    [Theory]
    [InlineData("en", "Stuck? Press R", null, false, "Stuck? Press R")]
    [InlineData("en", "Stuck? Press R", "F5", false, "Stuck? Press F5")]
    [InlineData("de", "Stuck? Press R", "Backspace", false, "Fest? Drück Backspace")]
    [InlineData("es", "Stuck? Press R", null, true, "¿Atascado? Pulsa (Y)")]
    [InlineData("de", "Hold Space to drive, let go to brake", "W", false, "W halten zum Fahren, loslassen zum Bremsen")]
    [InlineData("es", "Hold Space to drive, let go to brake", null, false, "Mantén Espacio para conducir, suelta para frenar")]
    [InlineData("es", "Hold Space to drive, let go to brake", null, true, "Mantén (A) para conducir, suelta para frenar")]
    [InlineData("de", "Restart", "F5", false, "Neu starten")]
    public void A_text_naming_a_key_names_the_current_binding_in_the_shown_language(string language, string english, string? restartOrDriveKey, bool padLastUsed, string expected)
    {
        var strings = Strings.Load(Path.Combine(ContentLibrary.DefaultRoot, "strings"));
        strings.Language = language;
        var bindings = new Bindings();
        if (restartOrDriveKey is not null)
        {
            // The English text decides which action gets the key: one beginning with "Hold" is
            // about driving, any other about restarting.
            var action = InputAction.All.First(a => a.Id == (english.StartsWith("Hold", StringComparison.Ordinal) ? "drive" : "restart"));
            bindings.BindKey(action, restartOrDriveKey);
        }

        var texts = new KeyNamingTexts(bindings, () => padLastUsed, strings.Translate);
        var shown = strings.Translate(english);
        Assert.Equal(expected, texts.Of(english, shown));
        // Asking twice must return the very same string object, so a text drawn again and again is
        // not built anew each time.
        Assert.Same(texts.Of(english, shown), texts.Of(english, shown));
    }
}
