using System.Diagnostics.CodeAnalysis;

namespace TorqueDash.Engine.Services;

/// <summary>A save table in memory, for tests and for running without a usable save file.</summary>
public sealed class MemorySaveTable : SaveTable
{
    private readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    public MemorySaveTable(string name)
    {
        Name = CheckName(name);
    }

    public override string Name { get; }

    public override bool TryGetText(string key, [NotNullWhen(true)] out string? value)
    {
        value = values.TryGetValue(key, out var v) ? v as string : null;
        return value is not null;
    }

    public override bool TryGetBlob(string key, [NotNullWhen(true)] out byte[]? value)
    {
        // a copy, as a file would give: the caller may keep or change it
        value = values.TryGetValue(key, out var v) && v is byte[] b ? (byte[])b.Clone() : null;
        return value is not null;
    }

    public override string? TypeOf(string key, out long length)
    {
        length = 0;
        if (!values.TryGetValue(key, out var v))
        {
            return null;
        }

        switch (v)
        {
            case string text:
                length = text.Length;
                return "text";
            case byte[] bytes:
                length = bytes.Length;
                return "blob";
            default:
                return "integer";
        }
    }

    /// <summary>Stores a value of another SQL type (a whole number), as a file edited by hand may hold; for tests.</summary>
    public void SetOther(string key, long value) => values[key] = value;

    public override void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = value;
    }

    public override void SetBlob(string key, ReadOnlySpan<byte> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value.ToArray();
    }

    public override void Remove(string key) => values.Remove(key);

    public override IReadOnlyList<string> Keys() => values.Keys.ToArray();
}
