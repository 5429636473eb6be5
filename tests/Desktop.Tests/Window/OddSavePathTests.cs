/*
 * Starts the program as its own process with a save path that is a named pipe, a device or a
 * folder. Each time it must still draw its picture, exit with 0 and explain itself in a single
 * line.
 */
using Mono.Unix.Native;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The window opens whatever sits at the save path; nothing there blocks it.</summary>
public class OddSavePathTests
{
    [WindowTheory]
    [InlineData("fifo")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public void The_window_opens_and_says_why_progress_is_not_saved(string kind)
    {
        // Slashes become dashes so that "/dev/null" gives one file name, "odd--dev-null.db", and
        // not a path of folders.
        var save = TestPaths.TempFile("odd-" + kind.Replace('/', '-') + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        switch (kind)
        {
            case "fifo":
                // Opening a pipe that nobody holds at the other end can block, so this case would
                // show up as a program that hangs.
                Assert.Equal(0, Syscall.mkfifo(save, FilePermissions.DEFFILEMODE));
                break;
            case "folder":
                Directory.CreateDirectory(save);
                break;
            default:
                save = kind;
                break;
        }

        var shot = TestPaths.TempFile("odd-" + kind.Replace('/', '-') + ".png");
        var (code, _, err) = TestPaths.RunProgram(
            "--content", TestPaths.TestContent, "--scene", "probe", "--screenshot", shot, "--frames", "4", "--mute", "--save", save);
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        Assert.True(File.Exists(shot));
        // Single fails on a second line as well as on none, so extra warnings break the test too.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("progress is kept for this run only", line);
    }
}
