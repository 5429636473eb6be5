using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Game.Menus;
using TorqueDash.Game.Race;

namespace TorqueDash.Game.Tests.Race;

/// <summary>
/// A Forest race ends whatever the player drives: with "drive" held from "Go!" it is won, lost or ended by a crash.
/// On race 8 a monster thrown off the trunk into the other lane used to stand there across the road, and the
/// opponent that ran into it was left driving into a kerb for good: nothing but "restart" ended the race.
/// (The whole table of courses, vehicles and opponents: the "balance --stall" bench.)
/// </summary>
public sealed class ForestStallTests
{
    private static readonly string[] vehicles = ["jeep1", "monsterJeep", "boxTruck1", "monsterBoxTruck", "fiesta"];

    // race 8 with every vehicle, against the box truck of the player's report (seed 1; seed 3 draws it too) and
    // the monster box truck (seed 4)
    public static TheoryData<int, int, int> Races()
    {
        var data = new TheoryData<int, int, int>();
        for (int car = 0; car < vehicles.Length; car++)
        {
            data.Add(8, car, 1);
            data.Add(8, car, 4);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void Drive_held_from_go_ends_in_a_win_a_loss_or_a_crash(int race, int car, int seed)
    {
        var content = GameAssembly.OpenContent();
        SharedState.ResetAll();
        Finish.count = race;
        SwitchVehicle.carNum = car;
        var host = new HeadlessHost(content, seed);
        host.Load("Forest");

        // the timing of the report's script: "start" in frame 60, "drive" from frame 198, just after "Go!"
        host.Step(59);
        host.Tap("start");
        host.Step(197 - 60);
        Assert.True(FalseStart.goodtogo);
        host.Press("drive");

        var player = host.Find("Players/" + vehicles[car])!;
        var win = host.Find("HUD/WinText")!;
        var lose = host.Find("HUD/LoseText")!;
        double until = host.Seconds + 60;
        while (player.ActiveSelf && !win.ActiveSelf && !lose.ActiveSelf)
        {
            if (host.Seconds >= until)
            {
                var opponent = host.Find("Opponents")!.Children.Single(c => c.ActiveSelf);
                Assert.Fail($"race{race} {vehicles[car]} seed {seed}: no end 60 s after Go!, player at {player.Position}, {opponent.Name} at {opponent.Position}");
            }

            host.Step();
        }
    }
}
