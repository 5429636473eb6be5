/*
 * Tests the command line at two levels. The first tests call CommandLine.Parse directly and look
 * at the options or the error; the others run the whole program through TestPaths and judge it by
 * exit code, standard output and standard error. A refusal is expected as one line that starts
 * with the program's name, with UsageError for a bad argument and 1 when no window can be had. The
 * display tests steer the program through environment variables, and the last one also checks that
 * the save file survives the failed tries.
 */
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// A null value means the option stands alone on the command line. Numbers that parse are
    /// refused as well when out of range, such as a width of 100 or a height of 99999.
    /// </summary>
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--width", "100")]
    [InlineData("--width", "-1280")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "1.5")]
    [InlineData("--fps", "x")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--app-id", "com.x; rm -rf")]
    [InlineData("--bogus", null)]
    [InlineData("--scene", null)]
    [InlineData("--width", null)]
    public void Bad_value_is_one_line_naming_the_option(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];
        var (options, print, error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.Null(print);
        Assert.NotNull(error);
        Assert.Contains(option, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Good_command_line_is_read_whole()
    {
        var (o, _, error) = CommandLine.Parse(
            ["--width", "1920", "--height", "1080", "--fullscreen", "--scene", "Forest", "--screenshot", "a.png", "--save", "s.db", "--mute", "--offline"]);
        Assert.Null(error);
        // The whole object is compared, so an option that is not listed here must have kept its
        // default. Frames is 60 although it was not given, because a screenshot was asked for.
        Assert.Equal(
            new DesktopOptions { Width = 1920, Height = 1080, Fullscreen = true, Scene = "Forest", Screenshot = "a.png", Frames = 60, SavePath = "s.db", Mute = true, Offline = true },
            o);
    }

    /// <summary>
    /// The save path cannot be created, since /dev/null is not a directory. All three rows must end
    /// with the same exit code and leave standard output empty, so a caller reading that output
    /// never meets an error text.
    /// </summary>
    [Theory]
    [InlineData("--width", "wide")]
    [InlineData("--scene", "noSuchScene")]
    [InlineData("--save", "/dev/null/progress.db")]
    public void Program_exits_2_with_one_line_on_a_bad_value(string option, string value)
    {
        var (code, stdout, stderr) = TestPaths.RunProgram(option, value);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("torquedash: ", lines[0]);
    }

    [Fact]
    public void Version_is_one_line_on_standard_output()
    {
        var (code, stdout, stderr) = TestPaths.RunProgram("--version");
        Assert.Equal(0, code);
        Assert.Equal(Engine.Hosting.BuildVersion.Line("torquedash"), stdout.TrimEnd('\n'));
        // The pattern is anchored only at the start, so a suffix may follow the three numbers.
        Assert.Matches(@"^torquedash \d+\.\d+\.\d+", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void A_huge_bad_value_is_echoed_cut_to_a_readable_line()
    {
        // The value is over 100,000 characters long while the line may hold fewer than 400, so the
        // message can pass only if it echoes a shortened value.
        var (code, _, stderr) = TestPaths.RunProgram("--app-id", new string('x', 100_000) + "!");
        Assert.Equal(CommandLine.UsageError, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("torquedash: --app-id", line);
        Assert.True(line.Length < 400, $"{line.Length} characters");
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":59999")]
    public void Without_a_display_the_program_says_so_in_one_line_instead_of_crashing(string? display)
    {
        // Both display variables are given, so the result does not depend on the desktop session
        // the tests are started from.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var (code, _, stderr) = TestPaths.RunProgramWith(environment, "--mute", "--frames", "1", "--save", TestPaths.TempFile("nodisplay.db"));
        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("torquedash: ", lines[0]);
        Assert.Contains("display", lines[0]);
    }

    [Fact]
    public void A_save_path_naming_a_file_that_is_not_a_save_is_refused_and_nothing_is_written_beside_it()
    {
        // The file gets a folder of its own, so that the listing at the end can demand exactly one
        // entry and would reveal a journal, backup or new database left beside it.
        var file = TestPaths.TempFile("foreign/notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "hi\n");

        var (code, _, stderr) = TestPaths.RunProgram("--mute", "--frames", "1", "--save", file);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains("is not a save file", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("hi\n", File.ReadAllText(file));
        Assert.Equal([file], Directory.GetFiles(Path.GetDirectoryName(file)!));
    }

    public static TheoryData<string, int> Refusals => new()
    {
        // the check's connection goes through, the window's first one is refused: the next try opens it
        { "first window", 0 },
        // every window connection refused: three tries, then one line
        { "every window", 1 },
    };

    /// <summary>
    /// Seeds a save, lets the display refuse some connections, and checks the exit code, the
    /// program's own messages and the save afterwards.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Refusals))]
    public void A_display_that_refuses_the_window_after_the_check_is_tried_again_and_never_crashes(string refused, int expectedCode)
    {
        var file = TestPaths.TempFile($"refused-{refused.Replace(' ', '-')}.db");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A file left by an earlier run would already hold the coins. The folder is created first
        // because File.Delete ignores a missing file but throws on a missing folder.
        File.Delete(file);
        // The block closes the store before the program starts, so the program does not have to
        // share the database with this process.
        using (var store = new SqliteSaveStore(file))
        {
            store.SaveInt("coins", 1234);
        }

        // connections come in pairs per try: the display check's, then the window's
        using var display = new RefusingDisplay(n => refused == "first window" ? n == 2 : n % 2 == 0);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = ":" + display.Number, ["WAYLAND_DISPLAY"] = null };
        var (code, stdout, stderr) = TestPaths.RunProgramWith(environment, "--mute", "--frames", "1", "--save", file);

        Assert.True(code == expectedCode, $"exit {code}\n{stdout}\n{stderr}");
        // Only lines with the program's own prefix are counted, since libraries opening the window
        // may write to standard error too.
        var ours = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("torquedash: ", StringComparison.Ordinal)).ToList();
        if (expectedCode == 0)
        {
            Assert.Empty(ours);
        }
        else
        {
            Assert.Contains("refused the window (3 of 3 tries)", Assert.Single(ours));
        }

        using var reopened = new SqliteSaveStore(file);
        Assert.False(reopened.Damaged);
        Assert.Equal(1234, reopened.LoadInt("coins"));
    }
}
