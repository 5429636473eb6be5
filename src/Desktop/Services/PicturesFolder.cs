using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Services;

/// <summary>
/// Where screenshots go: a TorqueDash folder in the user's pictures folder, where each system keeps it: the
/// XDG_PICTURES_DIR of ~/.config/user-dirs.dirs on Linux (a translated "Bilder" included), else ~/Pictures;
/// the Pictures known folder on Windows; ~/Pictures on macOS.
/// </summary>
internal static class PicturesFolder
{
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, SavePaths.CurrentPlatform, ReadUserDirs, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    /// <param name="userDirs">Reads a user-dirs.dirs file; null when there is none.</param>
    /// <param name="windowsPictures">The Windows known folder for pictures.</param>
    public static string Resolve(Func<string, string?> environment, DataPlatform platform, Func<string, string?> userDirs, string windowsPictures)
    {
        var home = environment("HOME") ?? "";
        string pictures;
        if (platform == DataPlatform.Windows)
        {
            pictures = string.IsNullOrEmpty(windowsPictures) ? Path.Combine(environment("USERPROFILE") ?? "", "Pictures") : windowsPictures;
        }
        else if (platform == DataPlatform.Unix && FromUserDirs(environment, home, userDirs) is { } configured)
        {
            pictures = configured;
        }
        else
        {
            pictures = Path.Combine(home, "Pictures");
        }

        return Path.Combine(pictures, "TorqueDash");
    }

    // the xdg-user-dirs file: lines like XDG_PICTURES_DIR="$HOME/Pictures"
    private static string? FromUserDirs(Func<string, string?> environment, string home, Func<string, string?> userDirs)
    {
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(home, ".config");
        }

        var text = userDirs(Path.Combine(config, "user-dirs.dirs"));
        if (text is null)
        {
            return null;
        }

        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
            value = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;

            // "$HOME/" alone means the home folder itself, which user-dirs.dirs allows; a relative path does not count
            return Path.IsPathRooted(value) ? value.TrimEnd('/') : null;
        }

        return null;
    }

    private static string? ReadUserDirs(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
