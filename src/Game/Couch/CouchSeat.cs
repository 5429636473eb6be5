namespace TorqueDash.Game.Couch;

/// <summary>
/// One player of a couch race: their number (1 to 4), the vehicle they drive (a vehicle number, 0 to 4) and their own
/// choices of toggle drive and the colour-blind-safe palette.
/// </summary>
public sealed record CouchSeat(int Number, int Vehicle, bool ToggleDrive = false, bool ColourBlind = false)
{
    /// <summary>The virtual button this player drives with: "drive@1" … "drive@4".</summary>
    public string DriveButton => DriveButtonOf(Number);

    public static string DriveButtonOf(int number) => number switch
    {
        1 => "drive@1",
        2 => "drive@2",
        3 => "drive@3",
        _ => "drive@4",
    };
}
