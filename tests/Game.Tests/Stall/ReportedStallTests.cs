using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>
/// The races a player's matrix found never ending, replayed through the runner with the report's own scripts: the
/// Desert opponent tipped back into the pit it was put out of, again and again; on the Party course both vehicles sat
/// in the pit until the 240 s ran out.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ReportedStallTests
{
    [Theory]
    [InlineData("Desert", "frame 1 set Finish.desertCount 10\nframe 1 set SwitchVehicle.carNum 0\nat 1.0 tap start\n", 1)]
    [InlineData("PartyModeForest", "frame 1 set Finish.brawlCount 12\nframe 1 set SwitchVehicle.carNum 0\nat 1.0 tap start\nat 3.3 press drive\n", 2)]
    public void The_reported_race_ends_by_itself(string scene, string script, int seed)
    {
        var run = RunnerProcess.Run(script, "--scene", scene, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "240");
        Assert.True(run.ExitCode == 0, run.Errors);
        var ended = run.Frames.FirstOrDefault(f => f.GetProperty("frame").GetInt32() > 1 && f.GetProperty("sceneLoads").GetArrayLength() > 0);
        Assert.True(ended.ValueKind != System.Text.Json.JsonValueKind.Undefined,
            "no reload in 240 s: " + run.Frames[^1].GetProperty("vehicles").ToString());
        Assert.True(ended.GetProperty("time").GetDouble() < 90, $"ended only at {ended.GetProperty("time").GetDouble()} s");
    }
}
