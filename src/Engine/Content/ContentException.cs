namespace TorqueDash.Engine.Content;

/// <summary>A fault in a scene, prefab or list file: names the file, the node path and the field.</summary>
public sealed class ContentException : Exception
{
    // a message is one line of readable length, whatever the file holds
    private const int MaxMessage = 600;

    public ContentException(string message)
        : base(MessageText.Cut(message, MaxMessage))
    {
    }

    public ContentException(string message, Exception inner)
        : base(MessageText.Cut(message, MaxMessage), inner)
    {
    }

    public static ContentException At(string file, string? nodePath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(nodePath))
        {
            where += $": node '{MessageText.Cut(nodePath, 160)}'";
        }

        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{MessageText.Cut(field)}'";
        }

        return new ContentException($"{where}: {problem}");
    }
}
