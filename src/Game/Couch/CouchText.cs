/*
 * Builds the numbered texts of a couch race into static tables when the class is initialised, then
 * hands them out by lookup. The lookups take numbers counted from 1, clamp them to 1 through
 * CouchSetup.MaxPlayers + 1 and subtract 1 for the index, so a number out of range gives the
 * nearest entry instead of an exception. Table sizes and clamp limits must therefore change
 * together.
 */
using System.Globalization;

namespace TorqueDash.Game.Couch;

/// <summary>The couch race's own texts, in English as the game shows them (the window translates), made once so a race frame makes none.</summary>
public static class CouchText
{
    public const string FalseStart = "False start!";
    public const string Crashed = "Crashed!";
    public const string Again = "AGAIN";
    public const string NewCourse = "NEW COURSE";
    public const string Garage = "GARAGE";
    public const string Results = "Results";
    public const string NotHome = "-";
    public const string Opponent = "CPU";
    public const string WinsTonight = "Wins tonight:";
    public const string StartHint = "Each player holds their own button to drive";

    private static readonly string[] finished = Make(CouchSetup.MaxPlayers + 1, p => "Finished! Place " + p);
    private static readonly string[] players = Make(CouchSetup.MaxPlayers + 1, n => "P" + n);
    private static readonly string[,] places = MakePlaces();

    /// <summary>"Finished! Place 2".</summary>
    public static string Finished(int place) => finished[Math.Clamp(place, 1, CouchSetup.MaxPlayers + 1) - 1];

    /// <summary>"P3": a player's short name on the screen.</summary>
    public static string Player(int number) => players[Math.Clamp(number, 1, CouchSetup.MaxPlayers + 1) - 1];

    /// <summary>"Place 2 of 4".</summary>
    public static string Place(int place, int of) =>
        places[Math.Clamp(place, 1, CouchSetup.MaxPlayers + 1) - 1, Math.Clamp(of, 1, CouchSetup.MaxPlayers + 1) - 1];

    private static string[] Make(int count, Func<string, string> text)
    {
        var list = new string[count];
        for (int i = 0; i < count; i++)
        {
            // Entry i holds the text for i + 1: players[1] is "P2".
            list[i] = text((i + 1).ToString(CultureInfo.InvariantCulture));
        }

        return list;
    }

    private static string[,] MakePlaces()
    {
        int n = CouchSetup.MaxPlayers + 1;
        var table = new string[n, n];
        for (int p = 0; p < n; p++)
        {
            for (int of = 0; of < n; of++)
            {
                // Fills every pairing, even a place beyond the field such as "Place 2 of 1", so a
                // lookup never returns null.
                table[p, of] = "Place " + (p + 1).ToString(CultureInfo.InvariantCulture) + " of " + (of + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        return table;
    }
}
