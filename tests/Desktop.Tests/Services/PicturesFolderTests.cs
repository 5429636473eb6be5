/*
 * Pins which folder PicturesFolder.Resolve picks for screenshots. The environment lookup,
 * platform, file reader and known pictures folder are all passed in, so the expected paths do not
 * depend on the machine running the tests.
 */
using TorqueDash.Desktop.Services;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Tests.Services;

public class PicturesFolderTests
{
    // system, the user-dirs.dirs text (null: no file) → the screenshots' folder
    [Theory]
    [InlineData(DataPlatform.Unix, "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/h/Bilder/TorqueDash")]
    [InlineData(DataPlatform.Unix, "XDG_PICTURES_DIR=\"/data/shots\"", "/data/shots/TorqueDash")]
    [InlineData(DataPlatform.Unix, "XDG_PICTURES_DIR=\"relative\"", "/h/Pictures/TorqueDash")]
    [InlineData(DataPlatform.Unix, null, "/h/Pictures/TorqueDash")]
    [InlineData(DataPlatform.MacOS, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/h/Pictures/TorqueDash")]
    [InlineData(DataPlatform.Windows, null, "/known/Pictures/TorqueDash")]
    public void Screenshots_go_to_the_system_s_pictures_folder(DataPlatform platform, string? userDirs, string expected)
    {
        string? read = null;
        // HOME is the only variable that answers, which is why the Unix cases expect the file
        // under /h/.config.
        var folder = PicturesFolder.Resolve(k => k == "HOME" ? "/h" : null, platform, path =>
        {
            read = path;
            return userDirs;
        }, "/known/Pictures");

        // Path separators differ by system; with forward slashes one expected text serves them
        // all.
        Assert.Equal(expected, folder.Replace('\\', '/'));
        if (platform == DataPlatform.Unix)
        {
            Assert.Equal("/h/.config/user-dirs.dirs", read);
        }
    }
}
