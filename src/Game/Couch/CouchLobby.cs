using TorqueDash.Game.State;

namespace TorqueDash.Game.Couch;

/// <summary>
/// The couch lobby's players, whatever their buttons are (keys, mouse buttons, pads: <typeparamref name="TButton"/>).
/// A button no one has joins as the next player; a player's quick tap steps to their next owned vehicle; holding it
/// <see cref="LeaveSeconds"/> leaves (the players after them move up one place). A player can take another free button.
/// </summary>
public sealed class CouchLobby<TButton> where TButton : struct, IEquatable<TButton>
{
    /// <summary>Seconds a player holds their button to leave.</summary>
    public const double LeaveSeconds = 2;

    /// <summary>A release within this many seconds of the press is a tap.</summary>
    public const double TapSeconds = 0.4;

    private readonly List<Seat> seats = new();
    private readonly Func<int, bool> owned;

    /// <param name="owned">Whether the save owns a vehicle number.</param>
    public CouchLobby(Func<int, bool> owned) => this.owned = owned;

    /// <summary>One joined player, number = place in <see cref="Seats"/> + 1.</summary>
    public sealed class Seat
    {
        public TButton Button { get; internal set; }

        public int Vehicle { get; internal set; }

        public bool ToggleDrive { get; set; }

        public bool ColourBlind { get; set; }

        /// <summary>Seconds the button has been held; -1 while it is up.</summary>
        public double Held { get; internal set; } = -1;
    }

    public IReadOnlyList<Seat> Seats => seats;

    public bool Full => seats.Count >= CouchSetup.MaxPlayers;

    /// <summary>The player waiting for a new button (1-4), or 0.</summary>
    public int Rebinding { get; set; }

    /// <summary>The player with this button (1-4), or 0.</summary>
    public int NumberOf(TButton button)
    {
        for (int i = 0; i < seats.Count; i++)
        {
            if (seats[i].Button.Equals(button))
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>A button went down: it rebinds the waiting player, holds a joined player's button, or joins (<paramref name="vehicle"/> first, if owned).</summary>
    /// <returns>The player the press belongs to, or 0 when the lobby is full.</returns>
    public int Down(TButton button, int vehicle = 0)
    {
        int number = NumberOf(button);
        if (Rebinding > 0 && Rebinding <= seats.Count)
        {
            int waiting = Rebinding;
            Rebinding = 0;
            if (number == 0 || number == waiting)
            {
                seats[waiting - 1].Button = button;
                return waiting;
            }
        }

        if (number > 0)
        {
            seats[number - 1].Held = 0;
            return number;
        }

        if (Full)
        {
            return 0;
        }

        seats.Add(new Seat { Button = button, Vehicle = owned(vehicle) ? vehicle : 0 });
        return seats.Count;
    }

    /// <summary>A button came up: a tap steps the player's vehicle.</summary>
    public void Up(TButton button)
    {
        int number = NumberOf(button);
        if (number == 0)
        {
            return;
        }

        var seat = seats[number - 1];
        if (seat.Held >= 0 && seat.Held < TapSeconds)
        {
            StepVehicle(number, +1);
        }

        seat.Held = -1;
    }

    /// <summary>Time passes for held buttons: one held <see cref="LeaveSeconds"/> leaves.</summary>
    public void Tick(double seconds)
    {
        for (int i = seats.Count - 1; i >= 0; i--)
        {
            if (seats[i].Held < 0)
            {
                continue;
            }

            seats[i].Held += seconds;
            if (seats[i].Held >= LeaveSeconds)
            {
                Leave(i + 1);
            }
        }
    }

    public void Leave(int number)
    {
        if (number >= 1 && number <= seats.Count)
        {
            seats.RemoveAt(number - 1);
            Rebinding = 0;
        }
    }

    /// <summary>The player's next (or previous) owned vehicle; two players may drive the same one.</summary>
    public void StepVehicle(int number, int step)
    {
        if (number < 1 || number > seats.Count)
        {
            return;
        }

        var seat = seats[number - 1];
        for (int i = 1; i <= Vehicles.Count; i++)
        {
            int v = ((seat.Vehicle + step * i) % Vehicles.Count + Vehicles.Count) % Vehicles.Count;
            if (owned(v))
            {
                seat.Vehicle = v;
                return;
            }
        }
    }

    /// <summary>The race the lobby has set up: its players in order, on <paramref name="course"/>.</summary>
    public CouchSetup Setup(CouchCourse course, bool opponent)
    {
        var list = new CouchSeat[seats.Count];
        for (int i = 0; i < seats.Count; i++)
        {
            list[i] = new CouchSeat(i + 1, seats[i].Vehicle, seats[i].ToggleDrive, seats[i].ColourBlind);
        }

        return new CouchSetup(course, list, opponent);
    }
}
