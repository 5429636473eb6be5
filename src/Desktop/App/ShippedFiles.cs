using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.App;

/// <summary>Files the window takes from the content folder, or from the shipped content when that folder has none (test content carries no strings or icon).</summary>
internal static class ShippedFiles
{
    public static string StringsFolder(ContentLibrary content) => Find(content, "strings", Directory.Exists);

    /// <summary>The window's icon: the one drawn for the packages (packaging/make_icon.py); null when neither folder has it.</summary>
    public static string? Icon(ContentLibrary content)
    {
        var path = Find(content, "icon.png", File.Exists);
        return File.Exists(path) ? path : null;
    }

    private static string Find(ContentLibrary content, string name, Func<string, bool> exists)
    {
        var own = Path.Combine(content.Root, name);
        return exists(own) ? own : Path.Combine(ContentLibrary.DefaultRoot, name);
    }
}
