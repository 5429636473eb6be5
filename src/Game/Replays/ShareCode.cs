using System.Numerics;
using System.Text;

namespace TorqueDash.Game.Replays;

/// <summary>
/// A run or a course as a short text: its bytes as one number written in the 36 letters and digits (read in either
/// case), then one check symbol. The check finds every single changed symbol; the run's own check finds the rest of
/// what typing or pasting damages.
/// </summary>
public static class ShareCode
{
    private const string Symbols = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>Longest code read: far more than a long run needs, so a pasted novel is refused at once.</summary>
    public const int MaxLength = 4096;

    public static string Encode(InputRun run)
    {
        // the first byte holds the format's version, never 0, so no leading zero is lost
        var number = new BigInteger(run.ToBytes(), isUnsigned: true, isBigEndian: true);
        var text = new StringBuilder();
        while (number > 0)
        {
            number = BigInteger.DivRem(number, 36, out var digit);
            text.Insert(0, Symbols[(int)digit]);
        }

        text.Append(Symbols[CheckOf(text.ToString())]);
        return text.ToString();
    }

    /// <summary>Reads a code; false with one line for the player when it is damaged or not one of this game's.</summary>
    public static bool TryDecode(string? code, out InputRun? run, out string problem)
    {
        run = null;
        var text = (code ?? "").Trim();
        if (text.Length < 4 || text.Length > MaxLength)
        {
            problem = text.Length == 0 ? "the code is empty" : "the code is not a TorqueDash code (wrong length)";
            return false;
        }

        for (int i = 0; i < text.Length; i++)
        {
            if (Symbols.IndexOf(char.ToUpperInvariant(text[i])) < 0)
            {
                problem = $"the code has a character no code has: '{text[i]}' (letters and digits only)";
                return false;
            }
        }

        if (Symbols.IndexOf(char.ToUpperInvariant(text[^1])) != CheckOf(text.AsSpan(0, text.Length - 1)))
        {
            problem = "the code is damaged: its check symbol does not match (a character changed or missing?)";
            return false;
        }

        BigInteger number = 0;
        for (int i = 0; i < text.Length - 1; i++)
        {
            number = number * 36 + Symbols.IndexOf(char.ToUpperInvariant(text[i]));
        }

        if (!InputRun.TryRead(number.ToByteArray(isUnsigned: true, isBigEndian: true), out run, out var why))
        {
            problem = "the code is damaged or from another game: " + why;
            return false;
        }

        problem = "";
        return true;
    }

    // a weighted sum whose weights share no factor with 36: a changed symbol always changes it
    private static int CheckOf(ReadOnlySpan<char> text)
    {
        ReadOnlySpan<int> weights = [1, 5, 7, 11, 13, 17, 19, 23, 25, 29, 31, 35];
        int sum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            sum += weights[i % weights.Length] * Symbols.IndexOf(char.ToUpperInvariant(text[i]));
        }

        return sum % 36;
    }
}
