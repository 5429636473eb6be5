using System.Globalization;
using TorqueDash.Engine.Content;

namespace TorqueDash.Engine.Hosting;

/// <summary>
/// The rules for command-line values, shared by the window and the headless runner so one text means the same
/// to both: whole numbers are plain ASCII digits (a leading '-' only where negatives are allowed, never '+', a
/// space or an exponent), times are plain decimals, and a path or name is not blank. Each check returns the
/// one-line message for a bad value, or null.
/// </summary>
public static class OptionValues
{
    /// <summary>The longest run either host accepts, in frames (about 19 days at 60 frames a second).</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>Whole number <paramref name="text"/> in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static bool TryWhole(string text, long min, long max, out long value)
    {
        value = 0;
        var digits = min < 0 && text.StartsWith('-') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length == 0 || digits.Length > 19 || !IsDigits(digits))
        {
            return false;
        }

        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
    }

    /// <summary>A plain decimal (digits, at most one '.', digits on both sides of it): no sign, exponent, NaN or Infinity.</summary>
    public static bool TryDecimal(string text, out double value)
    {
        value = 0;
        int dot = text.IndexOf('.');
        var whole = dot < 0 ? text.AsSpan() : text.AsSpan(0, dot);
        var fraction = dot < 0 ? "0".AsSpan() : text.AsSpan(dot + 1);
        if (text.Length > 40 || whole.Length == 0 || fraction.Length == 0 || !IsDigits(whole) || !IsDigits(fraction))
        {
            return false;
        }

        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>A whole-number option: null when <paramref name="text"/> is a whole number in range, else its line.</summary>
    public static string? Whole(string name, string? text, long min, long max, string what, out long value)
    {
        value = 0;
        if (text is null)
        {
            return $"{name} needs {what} ({Range(min, max)})";
        }

        return TryWhole(text, min, max, out value) ? null : $"{name} needs {what} ({Range(min, max)}), got '{MessageText.Cut(text)}'";
    }

    /// <summary>--frames: a number of frames from 1 to <see cref="MaxFrames"/>.</summary>
    public static string? Frames(string name, string? text, out long frames) =>
        Whole(name, text, 1, MaxFrames, "a number of frames", out frames);

    /// <summary>
    /// A length of run in seconds: a plain decimal that comes to at least one frame of
    /// <paramref name="frameTicks"/> ticks and at most <see cref="MaxFrames"/>; <paramref name="frames"/> is it rounded up to whole frames.
    /// </summary>
    public static string? Seconds(string name, string? text, int frameTicks, out long frames)
    {
        frames = 0;
        double longest = (double)MaxFrames * frameTicks / Timing.GameTime.TicksPerSecond;
        var what = $"a number of seconds (more than 0, up to {longest:0})";
        if (text is null)
        {
            return $"{name} needs {what}";
        }

        if (!TryDecimal(text, out var seconds) || seconds > longest)
        {
            return $"{name} needs {what}, got '{MessageText.Cut(text)}'";
        }

        long ticks = Timing.GameTime.ToTicks(seconds);
        frames = (ticks + frameTicks - 1) / frameTicks;
        return frames >= 1 && frames <= MaxFrames ? null : $"{name} needs {what}, got '{MessageText.Cut(text)}' (less than one frame)";
    }

    /// <summary>A path or name option: null when it is not blank and holds no control character, else its line.</summary>
    public static string? Text(string name, string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return $"{name} needs {what}";
        }

        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                return $"{name} needs {what} without control characters, got '{MessageText.Cut(text)}'";
            }
        }

        return null;
    }

    private static string Range(long min, long max) =>
        string.Create(CultureInfo.InvariantCulture, $"{min} to {max}");

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
