namespace TorqueDash.Game.Couch;

/// <summary>What a couch race is run with: the course, the players (two to four, or one to try it out) and whether the computer opponent races too.</summary>
public sealed class CouchSetup
{
    public const int MaxPlayers = 4;

    public CouchSetup(CouchCourse course, IReadOnlyList<CouchSeat> seats, bool opponent = false)
    {
        if (seats.Count < 1 || seats.Count > MaxPlayers)
        {
            throw new ArgumentOutOfRangeException(nameof(seats), "a couch race takes one to four players");
        }

        Course = course;
        Seats = seats;
        Opponent = opponent;
    }

    public CouchCourse Course { get; set; }

    public IReadOnlyList<CouchSeat> Seats { get; }

    public bool Opponent { get; }

    /// <summary>Players 1 to <paramref name="players"/>, all in <paramref name="vehicle"/>.</summary>
    public static CouchSetup Plain(CouchCourse course, int players, int vehicle = 0, bool opponent = false)
    {
        var seats = new CouchSeat[players];
        for (int i = 0; i < players; i++)
        {
            seats[i] = new CouchSeat(i + 1, vehicle);
        }

        return new CouchSetup(course, seats, opponent);
    }
}
