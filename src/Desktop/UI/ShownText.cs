using TorqueDash.Desktop.Localisation;

namespace TorqueDash.Desktop.UI;

/// <summary>One element's text in the player's language, translated again only when the text or the language changes.</summary>
internal sealed class ShownText
{
    private string? source;
    private int version = int.MinValue;
    private int layerVersion = int.MinValue;
    private string shown = "";

    public string Of(string text, int textVersion, Strings? strings)
    {
        if (strings is null)
        {
            return text;
        }

        if (!ReferenceEquals(text, source) || textVersion != version || strings.Version != layerVersion)
        {
            source = text;
            version = textVersion;
            layerVersion = strings.Version;
            shown = strings.Translate(text);
        }

        return shown;
    }
}
