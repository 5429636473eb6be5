/*
 * Runs the headless runner with an output path it cannot use, then starts it again on the same
 * save file to see what was kept. Both runs meet only in that file, inside a temp folder that is
 * made and deleted for each case.
 */
namespace TorqueDash.Game.Tests.State;

/// <summary>Where the frame lines cannot go: one line, no crash, and the progress of the run is saved.</summary>
public sealed class RunnerOutputTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-out-" + Guid.NewGuid().ToString("N"));

    public RunnerOutputTests() => Directory.CreateDirectory(folder);

    private string Save => Path.Combine(folder, "progress.db");

    public void Dispose() => Directory.Delete(folder, true);

    [Theory]
    [InlineData("", 2, "--out needs a file path", 0)]
    [InlineData("/dev/full", 1, "No space left on device", 77)]
    public void An_output_that_cannot_be_written_is_one_line_and_the_run_keeps_its_progress(string outPath, int code, string expected, int coins)
    {
        // Skips a device path on systems that lack it; the empty path does not start with '/' and
        // goes on.
        if (!File.Exists(outPath) && outPath.StartsWith('/'))
        {
            return;
        }

        var run = RunnerProcess.Run("at 0 set CoinController.coins 77\n", "--scene", "Forest", "--save", Save, "--frames", "600", "--out", outPath);
        Assert.Equal(code, run.ExitCode);
        Assert.Contains(expected, Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        // Without --out the frames come back on standard output. A run refused for its arguments
        // saved nothing, so coins are 0; one that failed while writing still saved its 77.
        var next = RunnerProcess.Run("", "--scene", "Forest", "--save", Save, "--frames", "1");
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.Equal(coins, next.Frames[0].State("CoinController.coins").GetInt32());
    }
}
