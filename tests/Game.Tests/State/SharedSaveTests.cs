using Mono.Unix.Native;

namespace TorqueDash.Game.Tests.State;

/// <summary>Two runners on one save file: the one that holds it keeps it; the other is refused and loses nothing.</summary>
public sealed class SharedSaveTests : IDisposable
{
    // start the Forest race and hold drive: the jeep wins race 1 (750 coins) in about half a minute of game time
    private const string Win = "at 1 press start\nat 4 press drive\n";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-shared-" + Guid.NewGuid().ToString("N"));

    private string Save => Path.Combine(folder, "progress.db");

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Two_runners_that_each_win_a_forest_race_end_with_both_wins()
    {
        string[] common = ["--scene", "Forest", "--save", Save, "--quit-at-end"];
        using (var first = RunnerProcess.Start(Win, [.. common, "--seconds", "36000"]))
        {
            try
            {
                // the first one has won and holds the file
                string? line;
                while ((line = first.StandardOutput.ReadLine()) is not null && !line.Contains("\"CoinController.coins\":750", StringComparison.Ordinal))
                {
                }

                Assert.NotNull(line);
                var before = File.ReadAllBytes(Save);
                var second = RunnerProcess.Run(Win, [.. common, "--seconds", "40"]);
                Assert.Equal(2, second.ExitCode);
                Assert.Empty(second.Frames);
                var refusal = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("already running", refusal);
                Assert.Equal(before, File.ReadAllBytes(Save));
            }
            finally
            {
                Assert.Equal(0, Syscall.kill(first.Id, Signum.SIGTERM));
                first.StandardOutput.BaseStream.CopyTo(Stream.Null);
                Assert.True(first.WaitForExit(30_000), "the first runner did not stop");
            }

            Assert.True(first.ExitCode == 0, first.StandardError.ReadToEnd());
        }

        // once it is gone the second one runs and wins as well
        var again = RunnerProcess.Run(Win, [.. common, "--seconds", "40"]);
        Assert.True(again.ExitCode == 0, again.Errors);
        Assert.Equal(1500, again.Frames[^1].State("CoinController.coins").GetInt32());
        var next = RunnerProcess.Run("", "--scene", "Forest", "--save", Save, "--frames", "1");
        Assert.Equal(1500, next.Frames[0].State("CoinController.coins").GetInt32());
    }

    [Fact]
    public void The_lock_of_a_killed_runner_does_not_block_the_next_launch()
    {
        // killed with SIGKILL right after its first save: no clean-up ran, the lock file stays behind
        var killed = RunnerProcess.Run("at 0.05 set CoinController.coins 321\nat 0.1 pause\n", "--scene", "Forest", "--save", Save, "--frames", "20", "--die-after-saves", "1");
        Assert.Equal(137, killed.ExitCode);
        Assert.True(File.Exists(Save + ".lock"));

        var next = RunnerProcess.Run("", "--scene", "Forest", "--save", Save, "--frames", "1");
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.Equal("", next.Errors);
    }
}
