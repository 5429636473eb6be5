using System.Globalization;
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Replays;

/// <summary>
/// The same race run in three runner processes moves every body alike, bit for bit, frame by frame. One process
/// repeating itself is not enough: what changes between processes (the runtime's hash seed, for one) is the same
/// within one, so replays checked in a single process pass while a ghost raced after a restart drifts.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ProcessRepeatTests
{
    // the quarry's cones, knocked over and pushed out of the kerbs; a vehicle steered into the Forest's walls
    [Theory]
    [InlineData("race1backup", 1, 3, 1, false, 20)]
    [InlineData("Forest", 10, 2, 2, true, 20)]
    public void A_race_in_three_processes_moves_every_body_alike(string scene, int race, int car, int seed, bool steerLeft, int seconds)
    {
        string script = string.Create(CultureInfo.InvariantCulture,
            $"frame 1 set Finish.count {race}\nframe 1 set Finish.desertCount {race}\nframe 1 set Finish.brawlCount {race}\n" +
            $"frame 1 set SwitchVehicle.carNum {car}\nat 1.0 tap start\n{(steerLeft ? "at 1.0 axis Horizontal -1\n" : "")}at 3.3 press drive\n");
        string[] args = ["--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--poses"];

        // each process draws its own hash seed: three make a chance agreement of two unlikely
        var runs = Enumerable.Range(0, 3).AsParallel().Select(_ => RunnerProcess.Run(script, args)).ToArray();

        foreach (var run in runs)
        {
            Assert.True(run.ExitCode == 0, run.Errors);
        }

        var first = runs[0].Frames;
        Assert.NotEmpty(first[^1].GetProperty("poses").EnumerateArray());
        foreach (var other in runs.Skip(1).Select(r => r.Frames))
        {
            Assert.Equal(first.Count, other.Count);
            for (int i = 0; i < first.Count; i++)
            {
                if (first[i].GetRawText() != other[i].GetRawText())
                {
                    Assert.Fail($"frame {i + 1} differs:\n{Differing(first[i], other[i])}");
                }
            }
        }
    }

    // the bodies whose poses differ, or the whole lines when the poses agree
    private static string Differing(System.Text.Json.JsonElement a, System.Text.Json.JsonElement b)
    {
        var poses = a.GetProperty("poses").EnumerateArray().Zip(b.GetProperty("poses").EnumerateArray())
            .Where(p => p.First.GetRawText() != p.Second.GetRawText())
            .Select(p => p.First.GetRawText() + "\n" + p.Second.GetRawText())
            .ToList();
        return poses.Count > 0 ? string.Join("\n", poses) : a.GetRawText() + "\n" + b.GetRawText();
    }
}
