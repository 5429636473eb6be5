/*
 * Runs the runner as separate processes that share only a code: the first races a scripted trial
 * and writes the code to a temporary file, the next replays it from the command line with an empty
 * script. The finish step in the last frame is what the runs are compared by. One test also
 * damages the code, the other replays it with a processor feature switched off.
 */
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Replays;

/// <summary>The runner races a trial from a script, writes its code, replays the code to the same step, and refuses a damaged one.</summary>
public sealed class RunnerCodeTests
{
    private const string Careful = """
        at 0.5 tap start
        at 3.0 press drive
        at 6.0 release drive
        at 6.5 press drive
        at 9.0 release drive
        at 9.4 press drive
        at 12 axis Horizontal 0.2
        at 12.5 axis Horizontal 0
        at 14 release drive
        at 14.3 press drive
        """;

    [Fact]
    public void A_trial_writes_its_code_the_code_replays_to_its_finish_step_and_one_changed_symbol_is_refused()
    {
        // A fresh name for each run keeps tests running at the same time off each other's file.
        var file = Path.Combine(Path.GetTempPath(), "td-code-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var raced = RunnerProcess.Run(Careful, "--trial", "Forest/race3", "--seconds", "35", "--code-out", file);
            Assert.Equal(0, raced.ExitCode);
            int step = raced.Frames[^1].GetProperty("records").GetProperty("finishStep").GetInt32();
            Assert.Equal("won", raced.Frames[^1].GetProperty("records").GetProperty("outcome").GetString());
            var code = File.ReadAllText(file).Trim();

            // The script is empty, so the driving can only come from the code.
            var replayed = RunnerProcess.Run("", "--code", code);
            Assert.Equal(0, replayed.ExitCode);
            Assert.Equal(step, replayed.Frames[^1].GetProperty("records").GetProperty("finishStep").GetInt32());

            // Swaps the sixth symbol for Q, or for R where it is Q already, so the damaged code
            // always differs from the real one.
            var damaged = code[..5] + (code[5] == 'Q' ? 'R' : 'Q') + code[6..];
            var refused = RunnerProcess.Run("", "--code", damaged);
            // A refusal is exit code 2, no frames at all and a single line of error text.
            Assert.Equal(2, refused.ExitCode);
            Assert.Empty(refused.Frames);
            Assert.Single(refused.Errors.Trim().Split('\n'));
        }
        finally
        {
            File.Delete(file);
        }
    }

    // the quarry's cones are struck on the way: their contacts come out otherwise without AVX2
    [Fact]
    public void A_code_replayed_on_a_processor_that_simulates_otherwise_says_it_came_from_another_build()
    {
        var file = Path.Combine(Path.GetTempPath(), "td-code-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var raced = RunnerProcess.Run(Careful, "--trial", "race1backup/quarry", "--seconds", "35", "--code-out", file);
            Assert.Equal(0, raced.ExitCode);
            int step = raced.Frames[^1].GetProperty("records").GetProperty("finishStep").GetInt32();

            // The variable turns AVX2 off in the .NET runtime of this child process only.
            var elsewhere = RunnerProcess.Run(new Dictionary<string, string> { ["DOTNET_EnableAVX2"] = "0" }, "", "--code", File.ReadAllText(file).Trim());
            Assert.Equal(0, elsewhere.ExitCode);
            // Single also fails the test if the replay line is missing from the log or appears
            // twice.
            var said = elsewhere.Frames.SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).Single(l => l.StartsWith("replay of", StringComparison.Ordinal));
            int now = elsewhere.Frames[^1].GetProperty("records").GetProperty("finishStep").GetInt32();
            // Either outcome passes: the replay reaches the same step, as it may where AVX2 makes
            // no difference, or the log line names another build.
            Assert.True(now == step || said.EndsWith("by another build", StringComparison.Ordinal), said);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
