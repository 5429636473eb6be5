namespace TorqueDash.Engine.Content;

/// <summary>Keeps text from files and command lines short enough for one readable line of a message.</summary>
public static class MessageText
{
    /// <summary>
    /// <paramref name="text"/> when it has at most <paramref name="max"/> characters; otherwise its start,
    /// an ellipsis and how long it was. Line breaks become spaces.
    /// </summary>
    public static string Cut(string? text, int max = 80)
    {
        if (text is null)
        {
            return "";
        }

        var oneLine = text.Length <= max ? text : string.Concat(text.AsSpan(0, max), $"... ({text.Length:N0} characters)");
        return oneLine.ReplaceLineEndings(" ");
    }
}
