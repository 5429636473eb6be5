using Microsoft.Data.Sqlite;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>Two windows on one save file: the first owns it, the second says so and leaves it alone.</summary>
public class SecondWindowTests
{
    [WindowFact]
    public void A_second_window_on_the_same_save_says_the_game_is_running_and_no_coins_are_lost()
    {
        var save = TestPaths.TempFile("two-windows.db");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);

        // each window that runs wins the test scene's race by itself (again after each reload; the finish line logs
        // the race counter, 1, at every win, which --verbose shows on standard error) and saves at quitting
        string[] args = ["--content", TestPaths.EarnContent, "--scene", "earn", "--mute", "--save", save];
        var empty = new Dictionary<string, string?>();
        int earned = 0;
        using (var first = TestPaths.StartProgramWith(empty, [.. args, "--verbose", "--frames", "100000"]))
        {
            var firstErr = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var won = new ManualResetEventSlim();
            first.ErrorDataReceived += (_, e) =>
            {
                // the finish line logs the race counter when the race is won
                if (e.Data is not null)
                {
                    firstErr.Enqueue(e.Data);
                    if (e.Data == "1")
                    {
                        won.Set();
                    }
                }
            };
            first.BeginErrorReadLine();
            try
            {
                Assert.True(won.Wait(TimeSpan.FromSeconds(90)), "the first window never won its race: " + string.Join(" | ", firstErr));
                var shot = TestPaths.TempFile("already-running.png");
                var second = TestPaths.RunProgram([.. args, "--frames", "90", "--screenshot", shot]);
                Assert.True(second.Code == 0, second.Err);
                var line = Assert.Single(second.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("TorqueDash is already running", line);

                // nothing beside the save file either: the first window's log is its own
                var logFile = Path.Combine(Path.GetDirectoryName(save)!, Desktop.Services.LogFile.FileName);
                Assert.DoesNotContain("already running", File.Exists(logFile) ? ReadShared(logFile) : "");

                // the notice is on screen: light text on the dark box
                Assert.True(Screenshot.Load(shot).Share(0.1, 0.3, 0.9, 0.7, c => c.R > 200 && c.G > 200) > 0.01, "the notice should show its text");

                // a win is logged one frame before it is paid: stop the first window well after a win, not inside it
                won.Reset();
                Assert.True(won.Wait(TimeSpan.FromSeconds(90)), "the first window stopped winning: " + string.Join(" | ", firstErr));
                Thread.Sleep(1000);
            }
            finally
            {
                // SIGTERM: the quit hooks run and the first window saves its win
                Mono.Unix.Native.Syscall.kill(first.Id, Mono.Unix.Native.Signum.SIGTERM);
                Assert.True(first.WaitForExit(60_000), "the first window did not quit");
            }

            Assert.True(first.ExitCode == 0, string.Join("\n", firstErr));
            earned += firstErr.Count(l => l == "1");
        }

        Assert.Equal(750 * earned, Coins(save));

        // with the first one gone the next window runs, wins and keeps both wins
        var third = TestPaths.RunProgram([.. args, "--verbose", "--frames", "120"]);
        Assert.True(third.Code == 0, third.Err);
        earned += third.Err.Split('\n').Count(l => l == "1");
        Assert.True(earned >= 2, "both windows that ran should have won");
        Assert.Equal(750 * earned, Coins(save));
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static long Coins(string save)
    {
        using var c = new SqliteConnection($"Data Source={save};Mode=ReadOnly;Pooling=false");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT value FROM progress WHERE key = 'coins'";
        return (long)q.ExecuteScalar()!;
    }
}
