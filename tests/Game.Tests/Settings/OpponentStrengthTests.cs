/*
 * Runs race scenes with different stored opponent settings and compares them with a race that has
 * none. Race prepares the save store and returns a host already half a second into the scene. One
 * test compares torque values directly, the other times how long the opponent takes to win.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Records;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Tests.Settings;

/// <summary>The opponent strength setting in the shipped race scenes: how hard every opponent drives, and what it leaves alone.</summary>
public sealed class OpponentStrengthTests
{
    private static HeadlessHost Race(string scene, string? strength, int seed = 1)
    {
        SharedState.ResetAll();
        var store = new MemorySaveStore();
        // Null leaves the setting out of the store altogether, which gives the authored torques to
        // compare with. A value has to be stored before the host is built on the store.
        if (strength is not null)
        {
            store.Table(SettingKeys.Table).SetText(SettingKeys.Opponents.Key, strength);
        }

        var host = new HeadlessHost(GameAssembly.OpenContent(), seed, saveStore: store);
        host.Load(scene);
        host.StepSeconds(0.5);
        return host;
    }

    private static float[] OpponentTorques(HeadlessHost host)
    {
        // One opponent type is listed entirely before the other, so the lists of two hosts can be
        // compared position by position.
        var torques = new List<float>();
        torques.AddRange(host.Runtime.All<AIWheelDrive>().Select(d => d.maxTorque));
        torques.AddRange(host.Runtime.All<AI2WheelDrive>().Select(d => d.maxTorque));
        return [.. torques];
    }

    // stored setting -> factor on every opponent's authored torque; the player's own torque never changes
    [Theory]
    [InlineData("Forest", "relaxed", 0.9f)]
    [InlineData("Forest", "fierce", 1.1f)]
    [InlineData("Forest", "normal", 1f)]
    [InlineData("Forest", "wild", 1f)]
    [InlineData("Desert", "fierce", 1.1f)]
    [InlineData("PartyModeForest", "relaxed", 0.9f)]
    [InlineData("CityFinal", "fierce", 1.1f)]
    [InlineData("race1backup", "relaxed", 0.9f)]
    public void The_setting_scales_every_opponents_torque_once_and_leaves_the_player_alone(string scene, string strength, float factor)
    {
        // Building the second host resets the shared state, so this first one is only read from
        // here on and never stepped again.
        var authored = Race(scene, null);
        var host = Race(scene, strength);
        var expected = OpponentTorques(authored);
        Assert.NotEmpty(expected);
        // Gives a factor applied repeatedly time to show: 1.1 applied twice would be 1.21.
        host.StepSeconds(2);
        // An unknown setting such as "wild" must leave the torques as authored, factor 1.
        Assert.Equal(expected.Select(t => t * factor), OpponentTorques(host));
        Assert.Equal(authored.Runtime.All<WheelDrive>().Select(d => d.maxTorque), host.Runtime.All<WheelDrive>().Select(d => d.maxTorque));
    }

    // the player never drives: the opponent's time to the line is what the setting changes
    [Fact]
    public void A_fierce_opponent_finishes_sooner_and_a_relaxed_one_later()
    {
        var finish = new Dictionary<string, double>();
        foreach (var strength in new[] { "relaxed", "normal", "fierce" })
        {
            var host = Race("Forest", strength);
            host.Tap("start");
            var clock = host.Find("HUD/Records")!.GetComponent<RaceClock>()!;
            // The cap of 3,600 steps ends a race nobody finishes, and the check for Lost then
            // fails because the outcome is still open.
            for (int i = 0; i < 60 * 60 && clock.Outcome == RaceOutcome.Open; i++)
            {
                host.Step();
            }

            Assert.Equal(RaceOutcome.Lost, clock.Outcome);
            // Includes the half second spent in Race, which is the same for all three and cancels
            // out in the comparison.
            finish[strength] = host.Seconds;
        }

        // The 0.3 second margin asks for a clear gap, not one of a step or two.
        Assert.True(finish["fierce"] < finish["normal"] - 0.3, $"fierce {finish["fierce"]:F2} s, normal {finish["normal"]:F2} s");
        Assert.True(finish["relaxed"] > finish["normal"] + 0.3, $"relaxed {finish["relaxed"]:F2} s, normal {finish["normal"]:F2} s");
    }
}
