using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace TorqueDash.Engine.Services;

/// <summary>
/// A table of the save file beside progress, keyed by text (settings, records, ghosts). Keys are
/// case-sensitive. Each write is durable when it returns. Calls never throw on a failed read or write:
/// a failed read finds nothing, a failed write keeps nothing, and the store logs one line.
/// Main thread only.
/// </summary>
public abstract partial class SaveTable
{
    /// <summary>The table's name, as given to <see cref="SaveStore.Table(string)"/>.</summary>
    public abstract string Name { get; }

    /// <summary>The text saved under the key; false when it is missing or holds a blob.</summary>
    public abstract bool TryGetText(string key, [NotNullWhen(true)] out string? value);

    /// <summary>The blob saved under the key; false when it is missing or holds text.</summary>
    public abstract bool TryGetBlob(string key, [NotNullWhen(true)] out byte[]? value);

    public abstract void SetText(string key, string value);

    public abstract void SetBlob(string key, ReadOnlySpan<byte> value);

    /// <summary>Removes the key; nothing happens when it is missing.</summary>
    public abstract void Remove(string key);

    /// <summary>Every key of the table, in ordinal order.</summary>
    public abstract IReadOnlyList<string> Keys();

    /// <summary>What is stored under the key: its SQL type ("text", "blob", "integer", "real", "null"), or null when the key is missing; <paramref name="length"/> is its length (characters of a text, bytes of a blob).</summary>
    public abstract string? TypeOf(string key, out long length);

    /// <summary>
    /// The blob under the key when it is one of at most <paramref name="maxBytes"/>, measured before it is read;
    /// otherwise null, with <paramref name="problem"/> saying why (null when the key is missing).
    /// </summary>
    public byte[]? BlobOfAtMost(string key, long maxBytes, out string? problem)
    {
        problem = null;
        var type = TypeOf(key, out long length);
        if (type is null)
        {
            return null;
        }

        if (type != "blob")
        {
            problem = $"it is stored as {type}, not as bytes";
            return null;
        }

        if (length > maxBytes)
        {
            problem = $"it is {length} bytes, more than the {maxBytes} it may be";
            return null;
        }

        if (!TryGetBlob(key, out var value))
        {
            // the read itself failed; the store said so
            return null;
        }

        return value;
    }

    /// <summary>
    /// Checks a table name given by code: lower-case letters, digits and '_', starting with a letter, at
    /// most 32 characters, and not "progress". Names go into SQL as they are, so they never come from
    /// a file or the command line.
    /// </summary>
    /// <exception cref="ArgumentException">The name does not fit.</exception>
    public static string CheckName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!NamePattern().IsMatch(name) || name == "progress" || name.StartsWith("sqlite", StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is not a save table name (lower-case letters, digits and '_', not progress)", nameof(name));
        }

        return name;
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,31}$", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();
}
