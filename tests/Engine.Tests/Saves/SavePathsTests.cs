/*
 * Checks how SavePaths picks the save file and the data folder, and that unusable settings end in
 * a SavePathException with a helpful message. Variables are passed in as a lookup function, so the
 * tests neither read nor change the real environment. Paths that may be created lie in a temporary
 * folder, made for each test and deleted after it.
 */
using TorqueDash.Engine.Services;
namespace TorqueDash.Engine.Tests.Saves;

public sealed class SavePathsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-paths-" + Guid.NewGuid().ToString("N"));

    public SavePathsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    // command line, TORQUEDASH_SAVE, XDG_DATA_HOME, HOME → expected, relative to the test folder
    [Theory]
    [InlineData("cli/p.db", "env/p.db", "/xdg", "/home", "cli/p.db")]
    [InlineData(null, "env/p.db", "/xdg", "/home", "env/p.db")]
    [InlineData(null, "", "xdg", "home", "xdg/torquedash/progress.db")]
    [InlineData(null, null, null, "home", "home/.local/share/torquedash/progress.db")]
    [InlineData(null, null, "relative/xdg", "home", "home/.local/share/torquedash/progress.db")]
    public void The_first_setting_given_wins_and_its_folder_is_created(string? cli, string? env, string? xdg, string? home, string expected)
    {
        // Moves a path into the test folder, and leaves null, empty and "relative..." values as
        // they are because those are the cases under test. The leading slash must go, since
        // Path.Combine(folder, "/xdg") would return just "/xdg".
        string? Abs(string? p) => p is null || p.Length == 0 || p.StartsWith("relative", StringComparison.Ordinal) ? p : Path.Combine(folder, p.TrimStart('/'));
        var vars = new Dictionary<string, string?>
        {
            ["TORQUEDASH_SAVE"] = Abs(env),
            ["XDG_DATA_HOME"] = Abs(xdg),
            ["HOME"] = Abs(home),
        };

        var path = SavePaths.Resolve(Abs(cli), k => vars.GetValueOrDefault(k));
        Assert.Equal(Path.Combine(folder, expected), path);
        // Resolve creates the folder, here checked through the parent of the returned path.
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
    }

    /// <summary>
    /// An empty command line value is an error, whereas the theory above passes an empty
    /// TORQUEDASH_SAVE and expects it to be skipped.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("FILE/progress.db", "cannot create the folder")]
    [InlineData("bad\0name", "not a valid path")]
    public void An_unusable_path_is_a_clear_error(string cli, string message)
    {
        // A regular file stands where a folder is needed, so creating the folder fails even for
        // root, whom permissions would not stop.
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "");
        var value = cli.Replace("FOLDER", folder, StringComparison.Ordinal).Replace("FILE", file, StringComparison.Ordinal);

        var e = Assert.Throws<SavePathException>(() => SavePaths.Resolve(value, _ => null));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The message has to name the variable, so the user learns what to set.
    /// </summary>
    [Fact]
    public void No_home_and_no_setting_is_a_clear_error()
    {
        var e = Assert.Throws<SavePathException>(() => SavePaths.Resolve(null, _ => null));
        Assert.Contains("TORQUEDASH_SAVE", e.Message);
    }

    // each system's own data folder; the Unix one is where saves were always kept, so old saves are found
    [Theory]
    [InlineData(DataPlatform.Unix, "/d/xdg", "/d/xdg/torquedash")]
    [InlineData(DataPlatform.Unix, null, "/h/.local/share/torquedash")]
    [InlineData(DataPlatform.MacOS, "/d/xdg", "/h/Library/Application Support/TorqueDash")]
    [InlineData(DataPlatform.Windows, "/d/xdg", "/appdata/TorqueDash")]
    public void Each_system_keeps_the_data_in_its_own_folder(DataPlatform platform, string? xdg, string expected)
    {
        // XDG_DATA_HOME is given in the macOS and Windows rows as well, to show that it has no
        // effect there.
        var vars = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/h", ["APPDATA"] = "/appdata" };
        // The platform is an argument, so each row runs on any system; the separators are evened
        // out because Windows joins paths with a backslash.
        Assert.Equal(expected, SavePaths.DataFolder(k => vars.GetValueOrDefault(k), platform).Replace('\\', '/'));
    }

    [Theory]
    [InlineData(DataPlatform.Windows, "APPDATA")]
    [InlineData(DataPlatform.MacOS, "HOME")]
    public void A_system_without_its_folder_variable_is_a_clear_error(DataPlatform platform, string variable)
    {
        var e = Assert.Throws<SavePathException>(() => SavePaths.DataFolder(_ => null, platform));
        Assert.Contains(variable, e.Message);
    }
}
