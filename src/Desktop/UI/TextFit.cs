namespace TorqueDash.Desktop.UI;

/// <summary>
/// Fits a text into a box, never past it: at the wanted size when it fits; otherwise the larger of
/// shrinking it on its lines or wrapping it at spaces onto more lines. Explicit line breaks ("\n") are kept.
/// Widths come from a measure of the text at font size 1, so the same rule serves drawing and tests.
/// </summary>
internal static class TextFit
{
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float LineStep = 1.12f;

    /// <summary>Space kept free on each side, as a share of the box's smaller side, capped at a third of the wanted size.</summary>
    private const float Inset = 0.06f;

    /// <summary>
    /// Lays <paramref name="text"/> out in a box of <paramref name="boxWidth"/> by <paramref name="boxHeight"/> pixels.
    /// <paramref name="unitWidth"/> measures a string at font size 1 (pixels per pixel of font size).
    /// </summary>
    /// <param name="wanted">The size asked for, pixels; the result is never larger.</param>
    /// <param name="lines">Receives the lines to draw, top to bottom (cleared first).</param>
    /// <returns>The font size in pixels; 0 for an empty text.</returns>
    public static float Lay(string text, Func<string, float> unitWidth, float boxWidth, float boxHeight, float wanted, List<string> lines)
    {
        lines.Clear();
        if (text.Length == 0 || wanted <= 0f || boxWidth <= 0f || boxHeight <= 0f)
        {
            return 0f;
        }

        float inset = MathF.Min(Inset * MathF.Min(boxWidth, boxHeight), wanted / 3f);
        float width = boxWidth - 2 * inset;
        float height = boxHeight - 2 * inset;

        // one line that fits as asked, the common case of texts that change every frame (clock, speed): no garbage
        if (text.IndexOf('\n') < 0 && wanted <= height && wanted * unitWidth(text) <= width)
        {
            lines.Add(text);
            return wanted;
        }

        // one word can only shrink, never wrap: no garbage for a text that pulses (the countdown, the lift sign)
        if (text.IndexOf('\n') < 0 && text.IndexOf(' ') < 0)
        {
            lines.Add(text);
            return MathF.Min(wanted, MathF.Min(Fit(width, unitWidth(text)), height));
        }

        var given = text.Split('\n');

        float widest = 0f;
        for (int i = 0; i < given.Length; i++)
        {
            widest = MathF.Max(widest, unitWidth(given[i]));
        }

        float kept = MathF.Min(wanted, MathF.Min(Fit(width, widest), height / Height(given.Length)));
        var words = Words(given, unitWidth, out float space);
        if (kept >= wanted || words.Count <= given.Length)
        {
            lines.AddRange(given);
            return kept;
        }

        // the largest size at which the words, wrapped greedily, fit both ways
        float low = kept;
        float high = wanted;
        for (int step = 0; step < 20 && high - low > 0.05f; step++)
        {
            float mid = (low + high) / 2;
            int count = Wrap(words, space, width / mid, null);
            if (count != int.MaxValue && Height(count) * mid <= height + 0.001f)
            {
                low = mid;
            }
            else
            {
                high = mid;
            }
        }

        if (low <= kept * 1.02f)
        {
            lines.AddRange(given);
            return kept;
        }

        Wrap(words, space, width / low, lines);
        return low;
    }

    /// <summary>Height of n lines at font size 1.</summary>
    public static float Height(int lineCount) => lineCount <= 0 ? 0f : 1f + (lineCount - 1) * LineStep;

    private static float Fit(float width, float unit) => unit <= 0f ? float.MaxValue : width / unit;

    /// <summary>Greedy wrap at the given width (font size 1); returns the line count, or int.MaxValue when a word alone is too wide.</summary>
    private static int Wrap(List<Word> words, float space, float unitWidth, List<string>? lines)
    {
        int count = 0;
        int start = 0;
        float used = 0f;
        for (int i = 0; i < words.Count; i++)
        {
            var w = words[i];
            if (w.Width > unitWidth + 0.0001f)
            {
                return int.MaxValue;
            }

            bool fresh = i == start;
            if (!fresh && (w.StartsLine || used + space + w.Width > unitWidth + 0.0001f))
            {
                Emit(words, start, i, lines);
                count++;
                start = i;
                used = w.Width;
                continue;
            }

            used = fresh ? w.Width : used + space + w.Width;
        }

        Emit(words, start, words.Count, lines);
        return count + 1;
    }

    private static void Emit(List<Word> words, int from, int to, List<string>? lines)
    {
        if (lines is null)
        {
            return;
        }

        var parts = new string[to - from];
        for (int i = from; i < to; i++)
        {
            parts[i - from] = words[i].Text;
        }

        lines.Add(string.Join(' ', parts));
    }

    private static List<Word> Words(string[] given, Func<string, float> unitWidth, out float space)
    {
        // the width a space adds between two words, spacing on both sides included
        space = unitWidth("a a") - 2 * unitWidth("a");
        var words = new List<Word>();
        for (int i = 0; i < given.Length; i++)
        {
            bool first = true;
            foreach (var part in given[i].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                words.Add(new Word(part, unitWidth(part), first && i > 0));
                first = false;
            }
        }

        return words;
    }

    private readonly record struct Word(string Text, float Width, bool StartsLine);
}
