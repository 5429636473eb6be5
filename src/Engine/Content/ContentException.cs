namespace TorqueDash.Engine;

/// <summary>A fault in a scene, prefab or list file: names the file, the node path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public static ContentException At(string file, string? nodePath, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(nodePath))
        {
            where += $": node '{nodePath}'";
        }

        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{field}'";
        }

        return new ContentException($"{where}: {problem}");
    }
}
