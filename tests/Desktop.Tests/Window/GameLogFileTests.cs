using TorqueDash.Desktop.Services;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The program's log file beside the save: the game's counters land there, and on the terminal only with --verbose.</summary>
public class GameLogFileTests
{
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_race_count_of_a_win_goes_to_the_log_file_and_to_the_terminal_only_when_verbose(bool verbose)
    {
        var save = TestPaths.TempFile($"log-{verbose}.db");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);

        // the test scene's race is won by itself; the finish line logs the race counter, 1
        string[] args = ["--content", TestPaths.EarnContent, "--scene", "earn", "--mute", "--save", save, "--frames", "120"];
        var run = TestPaths.RunProgram(verbose ? [.. args, "--verbose"] : args);
        Assert.True(run.Code == 0, run.Err);

        var log = File.ReadAllLines(Path.Combine(Path.GetDirectoryName(save)!, LogFile.FileName));
        Assert.Contains(log, l => l.EndsWith(" 1", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("torquedash " + Engine.Hosting.BuildVersion.Short, StringComparison.Ordinal));
        Assert.Equal(verbose, run.Err.Split('\n').Contains("1"));
    }
}
