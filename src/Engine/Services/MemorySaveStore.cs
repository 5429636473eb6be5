/*
 * Keeps single values and named tables in two separate dictionaries that last only as long as the
 * object; saves of single values are also logged in Writes, while table changes are not.
 */
namespace TorqueDash.Engine.Services;

/// <summary>A save store in memory, for tests and for running without a save file.</summary>
public sealed class MemorySaveStore : SaveStore
{
    /// <summary>
    /// Holds a boxed int or bool, and the boxed type decides what reads see: after SaveBool over a
    /// stored 5, HasKey stays true but HasInt is false and LoadInt gives 0.
    /// </summary>
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemorySaveTable> tables = new(StringComparer.Ordinal);

    /// <summary>Every save call in order, as "key=value".</summary>
    public List<string> Writes { get; } = new();

    public override bool HasKey(string key) => values.ContainsKey(key);

    public override bool HasInt(string key) => values.TryGetValue(key, out var v) && v is int;

    public override bool HasBool(string key) => values.TryGetValue(key, out var v) && v is bool;

    public override int LoadInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;

    public override bool LoadBool(string key) => values.TryGetValue(key, out var v) && v is bool b && b;

    public override void SaveInt(string key, int value)
    {
        values[key] = value;
        Writes.Add($"{key}={value}");
    }

    public override void SaveBool(string key, bool value)
    {
        values[key] = value;
        Writes.Add($"{key}={(value ? "true" : "false")}");
    }

    public override SaveTable Table(string name)
    {
        // Repeated calls with one name must share an instance, since a new table would start
        // empty.
        if (!tables.TryGetValue(name, out var table))
        {
            table = new MemorySaveTable(name);
            tables.Add(name, table);
        }

        return table;
    }
}
