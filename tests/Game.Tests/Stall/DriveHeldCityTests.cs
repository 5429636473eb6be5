using System.Globalization;
using System.Text.Json;
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Stall;

/// <summary>
/// A one-button player in the City with the free jeep, drive held from "Go!" and never steering: the trunk over the
/// jump throws it against the left wall, and it used to slide along it into the hill and stop there, nose in a notch
/// of the wall, on every seed.
/// </summary>
public sealed class DriveHeldCityTests
{
    private const string Script = "frame 1 set SwitchVehicle.carNum 0\nat 1.0 tap start\nat 3.3 press drive\n";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_free_jeep_finishes_the_city_with_drive_held(int seed)
    {
        var run = RunnerProcess.Run(Script, "--scene", "CityFinal", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "60");
        Assert.True(run.ExitCode == 0, run.Errors);
        var finished = run.Frames.FirstOrDefault(f => f.GetProperty("records") is { ValueKind: JsonValueKind.Object } r
            && r.GetProperty("finishStep").ValueKind == JsonValueKind.Number);
        Assert.True(finished.ValueKind != JsonValueKind.Undefined, "never crossed the finish; furthest " + Furthest(run.Frames));
        Assert.True(finished.GetProperty("time").GetDouble() < 45, $"finished only at {finished.GetProperty("time").GetDouble()} s");
    }

    // the player's furthest frame: where it stopped
    private static string Furthest(List<JsonElement> frames)
    {
        var players = frames.Where(f => f.GetProperty("vehicles").GetArrayLength() > 0).Select(f => f.GetProperty("vehicles")[0]);
        return players.Any() ? players.MaxBy(p => p.GetProperty("progress").GetDouble()).ToString() : "never";
    }
}
