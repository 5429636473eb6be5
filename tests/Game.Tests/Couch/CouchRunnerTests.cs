/*
 * Starts the runner as a process with an input script and command-line options, then judges it by
 * its exit code, the frames it reports and its error text. One test follows a two-player couch
 * race to its end, the other feeds in option sets that must be refused.
 */
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Couch;

/// <summary>The runner's couch options and the players in its frames.</summary>
public sealed class CouchRunnerTests
{
    [Fact]
    public void ACouchRunCarriesEveryPlayerInEveryFrame()
    {
        var run = RunnerProcess.Run("at 0.5 tap start\nat 2.75 press drive@1\nat 3.3 press drive@2\n",
            "--couch", "Forest/race1", "--players", "2", "--seconds", "30");
        Assert.Equal(0, run.ExitCode);
        Assert.All(run.Frames, f => Assert.Equal(2, f.GetProperty("players").GetArrayLength()));
        var last = run.Frames[^1].GetProperty("players");
        Assert.Equal(1, last[0].GetProperty("number").GetInt32());
        Assert.Equal("Dustbug", last[1].GetProperty("vehicle").GetString());
        double t1 = last[0].GetProperty("finishTime").GetDouble();
        double t2 = last[1].GetProperty("finishTime").GetDouble();
        // Player 2 presses drive 3.3 - 2.75 = 0.55 s after player 1, so the finishing gap should
        // stay near that; the range leaves room for the two vehicles' runs to differ a little.
        Assert.InRange(t2 - t1, 0.4, 0.8);
        Assert.Equal(1.0, last[0].GetProperty("progress").GetDouble());
        Assert.Equal(0, run.Frames[^1].State("CoinController.coins").GetInt32());
    }

    [Theory]
    [InlineData("--couch|Forest/race12", "names no course")]
    [InlineData("--couch|CityFinal/race1", "not a couch race mode")]
    [InlineData("--couch|Forest/race1|--players|5", "1 to 4")]
    [InlineData("--players|3", "go with --couch")]
    [InlineData("--couch|Forest/race1|--scene|Desert", "not both")]
    public void BadCouchOptionsAreOneLineAndExitTwo(string args, string message)
    {
        var run = RunnerProcess.Run("", args.Split('|'));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        // Trim removes the closing line break, which would otherwise split off an empty second
        // entry.
        Assert.Single(run.Errors.Trim().Split('\n'));
    }
}
