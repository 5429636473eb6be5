/*
 * Runs four shipped race scenes headlessly and checks their random draws, the wait for "Go!",
 * collisions and explosions, the crossings and the race label. Load resets the static shared
 * state, builds a seeded host and steps one frame, so the draws have been made by the time it
 * returns. The tests then play through Tap, Press and StepSeconds, and read the result from nodes,
 * statics and the audio record. Several find the drawn car or land as the single active child of a
 * parent node, using Active.
 */
using System.Numerics;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Opponents;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Modes;

/// <summary>The shipped Desert, PartyModeForest, CityFinal and race1backup scenes, run in the headless host.</summary>
public class ModeSceneTests
{
    private static HeadlessHost Load(string scene, int seed = 1, Action? setup = null)
    {
        SharedState.ResetAll();
        // Runs after the reset, which would otherwise undo it, and before the load, so the scene
        // starts with the prepared values.
        setup?.Invoke();
        var host = new HeadlessHost(GameAssembly.OpenContent(), seed);
        host.Load(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looks at direct children and their own switch, whether or not the parent is active.
    /// </summary>
    private static List<SceneNode> Active(SceneNode parent) => parent.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>Presses "start", then holds "drive" from "Go!" for the given seconds.</summary>
    private static void DriveFromGo(HeadlessHost host, double seconds)
    {
        host.Tap("start");
        // Just past "Go!": another test requires cars to be still parked 2.2 s after the start
        // press. The drive button stays pressed when this method returns.
        host.StepSeconds(2.3);
        host.Press("drive");
        host.StepSeconds(seconds);
    }

    [Fact]
    public void Desert_draws_one_land_with_one_of_its_own_kickers_and_one_racing_opponent()
    {
        var seen = new HashSet<string>();
        // Each seed is a separate draw, and the single-child asserts must hold for all thirty, not
        // just on average.
        for (int seed = 1; seed <= 30; seed++)
        {
            var host = Load("Desert", seed);
            var land = Assert.Single(Active(host.Find("Layouts")!));
            Assert.Single(Active(land.Find("Jumps")!));
            var opponent = Assert.Single(Active(host.Find("Opponents")!));
            Assert.Equal("AI", opponent.Tag);
            Assert.NotNull(opponent.GetComponent<AI2WheelDrive>());
            // The land is part of the key, so kickers of the same name on different lands count
            // separately.
            seen.Add(land.Name + "/" + Active(land.Find("Jumps")!)[0].Name);
        }

        // both lands and most of their ten kickers over thirty loads
        Assert.Contains(seen, s => s.StartsWith("spawn1/", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith("spawn2/", StringComparison.Ordinal));
        Assert.True(seen.Count >= 7, string.Join(", ", seen));
    }

    [Theory]
    [InlineData("Desert")]
    [InlineData("PartyModeForest")]
    [InlineData("CityFinal")]
    public void The_drawn_car_waits_for_go_and_then_drives(string scene)
    {
        var host = Load(scene);
        // In CityFinal the drawn car sits under Traffic instead of Opponents.
        var root = host.Find(scene == "CityFinal" ? "Traffic" : "Opponents")!;
        var car = Assert.Single(Active(root));
        // Lets the car settle first, so that its drop onto the wheels does not use up the 0.5
        // allowed before "Go!".
        host.StepSeconds(1);
        var parked = car.Position;
        host.Tap("start");
        host.StepSeconds(2.2);
        Assert.True(Vector3.Distance(parked, car.Position) < 0.5f, $"{car.Path} moved before Go!");
        host.StepSeconds(3);
        Assert.True(car.Position.Z - parked.Z > 3, $"{car.Path} did not drive after Go!");
    }

    [Fact]
    public void Party_start_straight_splats_zombies_topples_dummies_and_throws_confetti()
    {
        var host = Load("PartyModeForest");
        // Only active zombies are counted, because one that is knocked out is expected to go
        // inactive; the same count is taken again after the drive.
        int zombies = host.Runtime.All<ZombieController>().Count(z => z.Node.ActiveSelf);
        DriveFromGo(host, 6);

        Assert.True(host.Find("Players/jeep1")!.Position.Z > 35, "the player never got down the start straight");
        Assert.True(host.Runtime.All<ZombieController>().Count(z => z.Node.ActiveSelf) < zombies, "no zombie was knocked out");
        Assert.True(host.Find("Party/Dummies/Dummy1/Stuff")!.ActiveSelf, "the dummy in the player's lane did not fall over");
        Assert.Contains(host.Runtime.Roots, r => r.Name == "Confetti");
        Assert.Contains(host.Audio.Played, p => p.Clip == "confetti");
    }

    [Fact]
    public void Party_opponent_that_lands_on_its_roof_blows_up()
    {
        var host = Load("PartyModeForest");
        var opponent = Assert.Single(Active(host.Find("Opponents")!));
        host.StepSeconds(1);
        // Lifted before it is turned, so the car falls onto its roof instead of being rotated into
        // the ground. The half turn about Z replaces its old rotation.
        opponent.Position = opponent.Position + new Vector3(0, 2.5f, 0);
        opponent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        host.StepSeconds(2);

        Assert.False(opponent.ActiveSelf);
        Assert.Contains(host.Runtime.Roots, r => r.Name == "Explosion");
        Assert.Contains(host.Audio.Played, p => p.Clip == "explosion1");
        // The opponent's explosion is seen and heard, but the player's phone must not vibrate for
        // it.
        Assert.Empty(host.Haptics.Vibrations);
    }

    [Fact]
    public void City_walker_on_a_crossing_holds_the_opponent_and_lets_it_go_when_across()
    {
        var host = Load("CityFinal");
        host.Tap("start");
        Assert.True(AIController.AIdrive);

        bool held = false;
        bool releasedAfter = false;
        while (host.Seconds < 20)
        {
            host.Step();
            held |= AIController.AIbrake;
            // Counts only once held is true. The opponent already drives right after the start
            // press, and without that condition this would pass as a release.
            releasedAfter |= held && AIController.AIdrive && !AIController.AIbrake;
        }

        Assert.True(held, "no walker held the opponent");
        Assert.True(releasedAfter, "the opponent was never let go again");
    }

    [Theory]
    [InlineData("Desert", "Race 2")]
    [InlineData("PartyModeForest", "Race 4")]
    [InlineData("CityFinal", "Race 3")]
    [InlineData("race1backup", "")]
    public void Race_label_shows_the_counter_of_its_scene(string scene, string label)
    {
        // Four different numbers, so a label that reads another scene's counter fails. For
        // race1backup the label must stay empty although count is 5.
        var host = Load(scene, setup: () => (Finish.desertCount, Finish.brawlCount, Finish.cityCount, Finish.count) = (2, 4, 3, 5));
        host.StepSeconds(1);
        Assert.Equal(label, host.LabelText("HUD/RaceNum"));
    }
}
