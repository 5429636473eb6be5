using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Services;

/// <summary>
/// The game's debug log on the desktop. The game's own debug lines (the race count after a win, the vehicle
/// number after a switch: bare numbers) go to the log file only, and to standard error with --verbose; lines
/// that say something is wrong (a setting, a ghost, a file) go to standard error as well, which the log file
/// also records.
/// </summary>
/// <param name="terminal">Where lines for the terminal go; standard error when null.</param>
internal sealed class GameLog(LogFile? file, bool verbose, TextWriter? terminal = null) : DebugLog
{
    public override void Log(string line)
    {
        if (verbose || !IsBareNumber(line))
        {
            (terminal ?? Console.Error).WriteLine(line);

            // standard error is copied into the log file already (see StandardErrorCopy)
            if (terminal is not null || !StandardErrorCopy.Installed)
            {
                file?.Write(line);
            }
        }
        else
        {
            file?.Write(line);
        }
    }

    /// <summary>Whether a line is one of the game's counters: digits only, maybe signed.</summary>
    public static bool IsBareNumber(string line)
    {
        var span = line.AsSpan().TrimStart('-');
        if (span.Length == 0)
        {
            return false;
        }

        foreach (char c in span)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
