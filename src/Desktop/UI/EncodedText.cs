using System.Text;

namespace TorqueDash.Desktop.UI;

/// <summary>
/// A string encoded once as NUL-terminated UTF-8 for raylib's pointer overloads, re-encoded only when the
/// text changes (raylib's string overloads allocate native memory on every call).
/// </summary>
internal sealed class EncodedText
{
    private string? source;
    private int version = int.MinValue;

    public byte[] Utf8 { get; private set; } = [0];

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
        if (Utf8.Length < count + 1 || Utf8.Length > (count + 1) * 4)
        {
            Utf8 = new byte[count + 1];
        }

        Encoding.UTF8.GetBytes(text, 0, text.Length, Utf8, 0);
        Utf8[count] = 0;
        return true;
    }
}
