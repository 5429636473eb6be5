/*
 * Starts real runner processes with an input script and checks the `vehicles` array in the JSON
 * frames they return. Both race tests hold drive from 3.3 s to the end: in the Forest that wins,
 * in the quarry it crashes. The frame's `records.outcome` tells the tests which moment of the race
 * they are looking at.
 */
using System.Text.Json;
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Records;

/// <summary>The runner's `vehicles` field, read from real runner processes as an outside check would.</summary>
public sealed class VehicleFramesTests
{
    private const string FlatOut = "at 1.0 tap start\nat 3.3 press drive\n";

    private static JsonElement[] Vehicles(JsonElement frame) => frame.GetProperty("vehicles").EnumerateArray().ToArray();

    private static string Outcome(JsonElement frame) => frame.GetProperty("records").GetProperty("outcome").GetString()!;

    [Fact]
    public void A_won_race_runs_from_the_grid_through_the_air_to_the_finish()
    {
        var run = RunnerProcess.Run(FlatOut, "--scene", "Forest", "--seconds", "16");
        Assert.True(run.ExitCode == 0, run.Errors);

        var grid = Vehicles(run.Frames[30]);
        Assert.Equal(["player", "opponent"], grid.Select(v => v.GetProperty("role").GetString()));
        Assert.All(grid, v =>
        {
            Assert.InRange(v.GetProperty("progress").GetDouble(), -0.1, 0);
            Assert.True(v.GetProperty("onCourse").GetBoolean());
            Assert.False(v.GetProperty("airborne").GetBoolean());
            Assert.InRange(v.GetProperty("pitch").GetDouble(), -2, 2);
            Assert.InRange(v.GetProperty("roll").GetDouble(), -2, 2);
        });

        // Stopping at the first outcome other than "open" keeps index 0 the player; once a player
        // has crashed, the opponent is the first entry.
        var racing = run.Frames.TakeWhile(f => Outcome(f) == "open").Select(f => Vehicles(f)[0]).ToList();
        Assert.Contains(racing, v => v.GetProperty("airborne").GetBoolean());
        Assert.True(racing.Max(v => v.GetProperty("speed").GetDouble()) > 15, "flat out is fast");
        var won = run.Frames.First(f => Outcome(f) == "won");
        // Progress is about 1 at the finish, and the range leaves room for where the vehicle
        // stands in the first frame reported as won.
        Assert.InRange(Vehicles(won)[0].GetProperty("progress").GetDouble(), 0.98, 1.05);
    }

    [Fact]
    public void A_crashed_player_leaves_the_list_and_a_menu_has_none()
    {
        // flat out in the quarry the roof meets the beam
        var run = RunnerProcess.Run(FlatOut, "--scene", "race1backup", "--seconds", "14");
        Assert.True(run.ExitCode == 0, run.Errors);
        var crashed = run.Frames.First(f => Outcome(f) == "crashed");
        Assert.Equal(["opponent"], Vehicles(crashed).Select(v => v.GetProperty("role").GetString()));

        var menu = RunnerProcess.Run("", "--scene", "menu", "--frames", "3");
        // The last frame is read, so the menu has had all three frames to list a vehicle.
        Assert.Empty(Vehicles(menu.Frames[^1]));
    }
}
