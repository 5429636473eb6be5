using System.Numerics;
using TorqueDash.Game.Couch;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.Couch;

/// <summary>Couch races on the shipped courses: order from the physics, per-player restarts, and no career effects.</summary>
public sealed class CouchRaceTests
{
    public static TheoryData<string, double[]> Timings => new()
    {
        // press times per player (a later press loses that much time off the line)
        { "Forest/race2", [CouchRig.GoAt, CouchRig.GoAt + 0.3, CouchRig.GoAt + 0.6, CouchRig.GoAt + 0.9] },
        { "Forest/race2", [CouchRig.GoAt + 0.9, CouchRig.GoAt + 0.6, CouchRig.GoAt + 0.3, CouchRig.GoAt] },
        { "Desert/race1", [CouchRig.GoAt + 0.5, CouchRig.GoAt, CouchRig.GoAt + 1.0, CouchRig.GoAt + 0.2] },
        { "PartyModeForest/race1", [CouchRig.GoAt + 0.2, CouchRig.GoAt + 0.6, CouchRig.GoAt, CouchRig.GoAt + 1.0] },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void FourPlayersFinishInThePressOrderTheSameEveryRun(string course, double[] pressAt)
    {
        var presses = pressAt.Select((at, i) => (i + 1, at)).ToArray();
        long[] Run()
        {
            var rig = new CouchRig(course, 4);
            rig.RunHome(60, presses);
            Assert.True(rig.Race.Over, "the race never ended");
            return rig.Race.Players.Select(p => p.FinishTicks).ToArray();
        }

        var first = Run();
        Assert.All(first, t => Assert.True(t > 0, "a player did not finish"));
        var byPress = Enumerable.Range(0, 4).OrderBy(i => pressAt[i]).ToArray();
        var byTime = Enumerable.Range(0, 4).OrderBy(i => first[i]).ToArray();
        Assert.Equal(byPress, byTime);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void AFalseStartSendsOnlyThatPlayerBackToTheGrid()
    {
        var rig = new CouchRig("Forest/race2", 3);
        var presses = new[] { (1, CouchRig.GoAt), (2, 1.0), (3, CouchRig.GoAt) };
        rig.RunTo(0.1);
        var grid2 = rig.Player(2).Grid;
        while (rig.Player(2).State == CouchPlayerState.Racing && rig.Now < CouchRig.GoAt)
        {
            rig.RunTo(rig.Now + 1 / 60.0, presses);
        }

        double seen = rig.Now;
        Assert.True(seen < CouchRig.GoAt, "the early press never crossed the line before Go!");
        Assert.Equal(CouchText.FalseStart, rig.Player(2).Message);
        rig.RunTo(CouchRig.GoAt + 0.5, presses);
        Assert.Equal(CouchPlayerState.Restarting, rig.Player(2).State);
        Assert.Equal(CouchPlayerState.Racing, rig.Player(1).State);
        Assert.False(Explosion.go);

        // back on its own grid slot after the crash restart's delay; the others drove on meanwhile (from a nose at
        // the line the early press crosses it within a second, so they have had about half a second of racing)
        rig.RunTo(seen + CouchRace.RestartSeconds + 0.05, presses);
        Assert.Equal(CouchPlayerState.Racing, rig.Player(2).State);
        Assert.True(Vector3.Distance(CouchRig.Flat(grid2), CouchRig.Flat(rig.Player(2).Node.Position)) < 1f);
        Assert.True(rig.Player(1).Node.Position.Z > rig.Player(1).Grid.Z + 1f);

        rig.RunHome(60, presses);
        Assert.Equal(["Forest"], rig.Host.SceneLoads);
        Assert.True(rig.Player(2).FinishTicks > rig.Player(1).FinishTicks + 600);
        Assert.Equal(3, rig.Race.PlaceOf(rig.Player(2)));
    }

    [Fact]
    public void ACrashPutsOnlyThatPlayerBackOnTheirLaneAtTheirFurthestPoint()
    {
        var rig = new CouchRig("Forest/race1", 2);
        var presses = new[] { (1, CouchRig.GoAt), (2, CouchRig.GoAt) };
        rig.RunTo(7, presses);
        var p1 = rig.Player(1);
        float laneX = p1.Grid.X;

        // roll player 1 onto its roof: the sensor above it meets the road
        p1.Node.Position += new Vector3(0, 2.5f, 0);
        p1.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        float furthest = p1.Furthest.Z;
        float other = rig.Player(2).Node.Position.Z;
        rig.RunTo(8, presses);
        Assert.Equal(CouchPlayerState.Restarting, p1.State);
        Assert.False(p1.Node.ActiveSelf);
        Assert.Equal(CouchText.Crashed, p1.Message);
        Assert.True(rig.Player(2).Node.Position.Z > other + 5f, "the other player was held up");

        rig.RunTo(7 + CouchRace.RestartSeconds + 0.5, presses);
        Assert.Equal(CouchPlayerState.Racing, p1.State);
        Assert.True(p1.Node.ActiveSelf);
        Assert.InRange(p1.Node.Position.X, laneX - 1f, laneX + 1f);
        Assert.True(p1.Node.Position.Z >= furthest - 0.5f, $"came back at {p1.Node.Position.Z}, had reached {furthest}");
        Assert.True(p1.Node.Up.Y > 0.9f);

        rig.RunHome(60, presses);
        Assert.Equal(["Forest"], rig.Host.SceneLoads);
        Assert.True(p1.FinishTicks > rig.Player(2).FinishTicks);
    }

    [Theory]
    [InlineData(false, CouchRig.GoAt)]
    [InlineData(true, CouchRig.GoAt + 12)]
    public void CouchRacesPayNoCoinsAndMoveNoCounter(bool opponent, double pressAt)
    {
        var rig = new CouchRig("Forest/race3", 2, opponent);
        CoinController.coins = 1234;
        rig.RunHome(90, (1, pressAt), (2, pressAt + 0.2));
        rig.RunTo(rig.Now + 5);
        Assert.True(rig.Race.ShowingResults);
        if (opponent)
        {
            Assert.True(rig.Race.OpponentFinishTicks > 0 && rig.Race.OpponentFinishTicks < rig.Player(1).FinishTicks, "the opponent should have won on the line");
        }

        Assert.Equal(1234, CoinController.coins);
        Assert.Equal(1, Finish.count);
        Assert.False(Finish.win);
        Assert.Equal(["Forest"], rig.Host.SceneLoads);
        Assert.Empty(rig.Host.Runtime.Services.SaveStore.Table("records").Keys());
        Assert.Equal(1, rig.Director.Wins[0]);
    }

    [Fact]
    public void AgainRacesTheCourseOnceMoreAndTheWinsAddUp()
    {
        var rig = new CouchRig("Forest/race1", 2);
        rig.RunHome(60, (1, CouchRig.GoAt + 0.5), (2, CouchRig.GoAt));
        rig.RunTo(rig.Now + 3);
        rig.Host.Tap(CouchResults.AgainButton);
        rig.Origin = rig.Host.Seconds;
        rig.Host.Step();
        Assert.Equal(["Forest", "Forest"], rig.Host.SceneLoads);
        Assert.Equal(2, rig.Race.Players.Count);
        Assert.Equal(CouchPlayerState.Racing, rig.Player(1).State);
        Assert.Equal(-1, rig.Player(1).FinishTicks);

        rig.RunHome(60, (1, CouchRig.GoAt), (2, CouchRig.GoAt + 0.5));
        Assert.Equal([1, 1, 0, 0], rig.Director.Wins);
        Assert.Equal(2, rig.Director.Races);
    }

    [Fact]
    public void FourButtonsPressedTogetherAllDriveFromTheNextStepAndToggleDriveIsPerPlayer()
    {
        // players 2 and 4 toggle: a press drives, the next press brakes; 1 and 3 hold
        var rig = new CouchRig("Forest/race1", 1, course => new CouchSetup(course,
            [new CouchSeat(1, 0), new CouchSeat(2, 0, ToggleDrive: true), new CouchSeat(3, 0), new CouchSeat(4, 0, ToggleDrive: true)]));
        rig.RunTo(CouchRig.GoAt + 0.1);
        for (int p = 1; p <= 4; p++)
        {
            rig.Host.Press(CouchSeat.DriveButtonOf(p));
        }

        rig.Host.Step();
        Assert.All(rig.Race.Players, p => Assert.True(p.Drive, $"P{p.Number} does not drive"));

        // the wheels have their torque for the very next physics step
        Assert.All(rig.Race.Players, p => Assert.Equal(0f, p.Node.GetComponentInChildren<TorqueDash.Engine.Physics.WheelCollider>()!.brakeTorque));

        // all four let go: the holders brake, the togglers drive on until pressed again
        for (int p = 1; p <= 4; p++)
        {
            rig.Host.Release(CouchSeat.DriveButtonOf(p));
        }

        rig.Host.Step();
        Assert.Equal([false, true, false, true], rig.Race.Players.Select(p => p.Drive));
        rig.Host.Tap(CouchSeat.DriveButtonOf(2));
        Assert.Equal([false, false, false, true], rig.Race.Players.Select(p => p.Drive));
    }
}
