namespace TorqueDash.Engine.Services;

/// <summary>Where the save file lives. The path is a setting: command line, then environment, then the user's data folder.</summary>
public static class SavePaths
{
    /// <summary>The environment variable that names the save file when the command line does not.</summary>
    public const string EnvironmentVariable = "TORQUEDASH_SAVE";

    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>
    /// The save file's full path, with its folder created: <paramref name="commandLineValue"/> when given,
    /// else $TORQUEDASH_SAVE, else progress.db in the <see cref="DataFolder"/>. Relative paths are taken from
    /// the working folder; an empty or relative XDG_DATA_HOME is ignored, as the XDG rules say.
    /// </summary>
    /// <exception cref="SavePathException">The path cannot be used; the message says why and what to do.</exception>
    public static string Resolve(string? commandLineValue) =>
        Resolve(commandLineValue, Environment.GetEnvironmentVariable);

    /// <summary>The system this runs on, as <see cref="DataFolder"/> tells them apart.</summary>
    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Unix;

    /// <summary>
    /// The game's folder in the user's data folder, where each system keeps it: %APPDATA%\TorqueDash on
    /// Windows, ~/Library/Application Support/TorqueDash on macOS, $XDG_DATA_HOME/torquedash (else
    /// ~/.local/share/torquedash) elsewhere. A build run from the sources and a package share it.
    /// </summary>
    /// <exception cref="SavePathException">The system's variable for it is not set.</exception>
    public static string DataFolder(Func<string, string?> environment, DataPlatform platform)
    {
        if (platform == DataPlatform.Windows)
        {
            var appData = environment("APPDATA");
            return string.IsNullOrEmpty(appData)
                ? throw new SavePathException($"cannot find a folder for the save file: APPDATA is not set; set {EnvironmentVariable} or pass --save PATH")
                : System.IO.Path.Combine(appData, "TorqueDash");
        }

        var home = environment("HOME");
        if (platform == DataPlatform.MacOS)
        {
            return System.IO.Path.Combine(Home(home), "Library", "Application Support", "TorqueDash");
        }

        var dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathRooted(dataHome))
        {
            dataHome = System.IO.Path.Combine(Home(home), ".local", "share");
        }

        return System.IO.Path.Combine(dataHome, "torquedash");
    }

    private static string Home(string? home) => string.IsNullOrEmpty(home)
        ? throw new SavePathException($"cannot find a folder for the save file: HOME is not set; set {EnvironmentVariable} or pass --save PATH")
        : home;

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? commandLineValue, Func<string, string?> environment)
    {
        string path;
        string source;
        if (commandLineValue is not null)
        {
            path = commandLineValue;
            source = "the --save option";
        }
        else if (!string.IsNullOrEmpty(environment(EnvironmentVariable)))
        {
            path = environment(EnvironmentVariable)!;
            source = EnvironmentVariable;
        }
        else
        {
            path = System.IO.Path.Combine(DataFolder(environment, CurrentPlatform), FileName);
            source = "the user's data folder";
        }

        if (string.IsNullOrWhiteSpace(path))
        {
            throw new SavePathException($"the save file path from {source} is empty");
        }

        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new SavePathException($"the save file path '{path}' from {source} is not a valid path: {e.Message}", e);
        }

        // a path the player typed may name any file: only an empty file or a database is ours to open (and, when
        // damaged, to move aside); notes.txt or a system file is refused before anything is created or renamed
        if (commandLineValue is not null && NotASaveFile(full) is string why)
        {
            throw new SavePathException($"--save: '{full}' {why}; it is left alone (give the path of a save file, or a new one)");
        }

        // a folder, a FIFO or a device at the path is the store's to refuse: the game still starts
        var folder = System.IO.Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SavePathException($"cannot create the folder '{folder}' for the save file (from {source}): {e.Message}", e);
        }

        return full;
    }

    /// <summary>Why the existing regular file at <paramref name="path"/> cannot be a save file, or null.</summary>
    private static string? NotASaveFile(string path)
    {
        if (!File.Exists(path) || SqliteSaveStore.NotARegularFile(path) is not null)
        {
            return null;
        }

        try
        {
            return SqliteSaveStore.EmptyOrDatabase(path) ? null : "is not a save file (it is not empty and has no SQLite header)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot be read ({e.Message})";
        }
    }
}

/// <summary>The kinds of system whose data folders differ.</summary>
public enum DataPlatform
{
    Unix,
    Windows,
    MacOS,
}

/// <summary>The save file cannot be used at its path. Hosts print the message and exit with code 2.</summary>
public sealed class SavePathException : Exception
{
    public SavePathException(string message)
        : base(message)
    {
    }

    public SavePathException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
