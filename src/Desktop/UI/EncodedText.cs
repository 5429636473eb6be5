using System.Text;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// A string encoded once as NUL-terminated UTF-8 for raylib's pointer overloads, re-encoded only when the
/// text changes (raylib's string overloads allocate native memory on every call).
/// </summary>
internal sealed class EncodedText
{
    /// <summary>Smallest buffer made: a HUD number or short caption never grows it.</summary>
    private const int MinBytes = 32;

    private string? source;
    private int version = int.MinValue;

    /// <summary>The bytes, NUL-terminated; the buffer may be longer than the text.</summary>
    public byte[] Utf8 { get; private set; } = [0];

    /// <summary>Bytes of text before the NUL.</summary>
    public int Length { get; private set; }

    /// <summary>Re-encodes when <paramref name="text"/> or <paramref name="textVersion"/> differ from the last call; returns whether it did.</summary>
    public bool Set(string text, int textVersion = 0)
    {
        if (ReferenceEquals(text, source) && textVersion == version)
        {
            return false;
        }

        if (text == source && textVersion == version)
        {
            source = text;
            return false;
        }

        source = text;
        version = textVersion;
        int count = Encoding.UTF8.GetByteCount(text);
        // room to spare, so a clock going from 9.99 to 10.00 or a speed gaining a digit encodes in place
        if (Utf8.Length < count + 1 || (Utf8.Length > (count + 1) * 4 && Utf8.Length > MinBytes))
        {
            Utf8 = new byte[Math.Max(MinBytes, (count + 1) * 2)];
        }

        Encoding.UTF8.GetBytes(text, 0, text.Length, Utf8, 0);
        Utf8[count] = 0;
        Length = count;
        return true;
    }
}
