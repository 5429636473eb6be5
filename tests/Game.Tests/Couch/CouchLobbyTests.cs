using TorqueDash.Game.Couch;

namespace TorqueDash.Game.Tests.Couch;

/// <summary>Joining, leaving, vehicle taps and rebinding in the couch lobby, with buttons as plain numbers.</summary>
public sealed class CouchLobbyTests
{
    // the save owns the jeep (0), the box truck (2) and the fiesta (4)
    private readonly CouchLobby<int> lobby = new(v => v is 0 or 2 or 4);

    private void Tap(int button)
    {
        lobby.Down(button);
        lobby.Tick(0.1);
        lobby.Up(button);
    }

    private int[] Buttons() => lobby.Seats.Select(s => s.Button).ToArray();

    [Fact]
    public void EachNewButtonJoinsTheNextPlayerUpToFour()
    {
        int[] numbers = [lobby.Down(10), lobby.Down(20), lobby.Down(30), lobby.Down(40), lobby.Down(50)];
        Assert.Equal([1, 2, 3, 4, 0], numbers);
        Assert.Equal([10, 20, 30, 40], Buttons());

        // the joining press is no tap: the vehicle stays the first one
        lobby.Up(10);
        Assert.Equal(0, lobby.Seats[0].Vehicle);
    }

    [Fact]
    public void HoldingTwoSecondsLeavesAndThePlayersAfterMoveUp()
    {
        lobby.Down(10);
        lobby.Down(20);
        lobby.Down(30);
        lobby.Down(20);
        lobby.Tick(1.9);
        Assert.Equal(3, lobby.Seats.Count);
        lobby.Tick(0.2);
        Assert.Equal([10, 30], Buttons());

        // a held button that comes up early stays, and is no tap either
        lobby.Down(30);
        lobby.Tick(1.0);
        lobby.Up(30);
        lobby.Tick(5);
        Assert.Equal([10, 30], Buttons());
        Assert.Equal(0, lobby.Seats[1].Vehicle);
    }

    [Fact]
    public void ATapStepsToTheNextOwnedVehicleAndTwoPlayersMayShareOne()
    {
        lobby.Down(10);
        lobby.Down(20);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Tap(10);
            seen.Add(lobby.Seats[0].Vehicle);
        }

        Assert.Equal([2, 4, 0, 2], seen);
        Tap(20);
        Assert.Equal(lobby.Seats[0].Vehicle, lobby.Seats[1].Vehicle);
        lobby.StepVehicle(2, -1);
        Assert.Equal(0, lobby.Seats[1].Vehicle);
    }

    [Theory]
    [InlineData(99, new[] { 10, 99 })] // a free button becomes player 2's
    [InlineData(10, new[] { 10, 20, 0 })] // player 1's is not given away: it is player 1's press, nothing changes
    [InlineData(20, new[] { 10, 20 })] // player 2's own button keeps it
    public void RebindingTakesOnlyAFreeButton(int pressed, int[] expected)
    {
        lobby.Down(10);
        lobby.Down(20);
        lobby.Rebinding = 2;
        lobby.Down(pressed);
        lobby.Up(pressed);
        Assert.Equal(0, lobby.Rebinding);
        Assert.Equal(expected.Where(b => b != 0), Buttons());
    }

    [Fact]
    public void TheSetupNumbersThePlayersInTheirOrder()
    {
        lobby.Down(10);
        lobby.Down(20);
        Tap(20);
        lobby.Seats[1].ToggleDrive = true;
        lobby.Seats[0].ColourBlind = true;
        var setup = lobby.Setup(new CouchCourse("Desert", 3), opponent: true);
        Assert.Equal([new CouchSeat(1, 0, false, true), new CouchSeat(2, 2, true, false)], setup.Seats);
        Assert.True(setup.Opponent);
        Assert.Equal("Desert/race3", setup.Course.ToString());
    }
}
