/*
 * Reads and writes one table of the save file through five commands, prepared once in the
 * constructor and reused with new parameter values on each call. Reads run here, and a
 * SqliteException goes to the store and comes back to the caller as a missing key or an empty
 * list. Writes only fill in parameters and hand the command to the store to run. The commands are
 * shared by all calls, so two calls must not overlap. The table must exist before construction,
 * because preparing compiles the SQL against it.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;

namespace TorqueDash.Engine.Services;

/// <summary>A save table in the SQLite save file: (key TEXT PRIMARY KEY, value), one durable statement per write.</summary>
internal sealed class SqliteSaveTable : SaveTable, IDisposable
{
    private readonly SqliteSaveStore store;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand keys;
    private readonly SqliteCommand type;

    /// <param name="store">Reports failures and knows when the file is damaged.</param>
    /// <param name="connection">The store's open connection.</param>
    /// <param name="name">Checked by <see cref="SaveTable.CheckName(string)"/>, so it is safe inside SQL.</param>
    public SqliteSaveTable(SqliteSaveStore store, SqliteConnection connection, string name)
    {
        this.store = store;
        Name = name;
        select = Command(connection, $"SELECT value, typeof(value) FROM \"{name}\" WHERE key = $key", "$key");
        // One statement covers new and existing keys: on a key conflict, excluded is the row that
        // could not be inserted, and its value replaces the stored one.
        upsert = Command(connection, $"INSERT INTO \"{name}\" (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
        delete = Command(connection, $"DELETE FROM \"{name}\" WHERE key = $key", "$key");
        keys = Command(connection, $"SELECT key FROM \"{name}\" ORDER BY key");

        // typeof and length read a blob's size from its header, not its bytes
        type = Command(connection, $"SELECT typeof(value), length(value) FROM \"{name}\" WHERE key = $key", "$key");
    }

    public override string Name { get; }

    public override bool TryGetText(string key, [NotNullWhen(true)] out string? value)
    {
        // Null from Get covers a missing key, a value of another type and a failed read, so false
        // does not tell them apart.
        value = Get(key, "text") as string;
        return value is not null;
    }

    public override bool TryGetBlob(string key, [NotNullWhen(true)] out byte[]? value)
    {
        value = Get(key, "blob") as byte[];
        return value is not null;
    }

    public override string? TypeOf(string key, out long length)
    {
        ArgumentNullException.ThrowIfNull(key);
        length = 0;
        try
        {
            type.Parameters[0].Value = key;
            using var reader = type.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            // SQLite's length counts characters for text and bytes for a blob, so "né" gives 2
            // although it takes 3 bytes in UTF-8. It is NULL for a NULL value, reported here as 0.
            length = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            return reader.GetString(0);
        }
        catch (SqliteException e)
        {
            store.TableReadFailed(Name, "'" + key + "'", e);
            return null;
        }
    }

    public override void SetText(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>
    /// A span cannot be boxed into a parameter's object value, so the bytes are copied to an array,
    /// which is stored as a blob.
    /// </summary>
    public override void SetBlob(string key, ReadOnlySpan<byte> value) => Set(key, value.ToArray());

    public override void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        delete.Parameters[0].Value = key;
        store.TryTableWrite(Name, key, delete);
    }

    public override IReadOnlyList<string> Keys()
    {
        var list = new List<string>();
        try
        {
            using var reader = keys.ExecuteReader();
            while (reader.Read())
            {
                list.Add(reader.GetString(0));
            }

            // SQLite orders by UTF-8 bytes; callers get .NET's ordinal order
            list.Sort(StringComparer.Ordinal);
            return list;
        }
        catch (SqliteException e)
        {
            store.TableReadFailed(Name, "keys", e);
            // A failure part way drops the keys already read, so a partial list is never returned.
            return Array.Empty<string>();
        }
    }

    public void Dispose()
    {
        select.Dispose();
        upsert.Dispose();
        delete.Dispose();
        keys.Dispose();
        type.Dispose();
    }

    private object? Get(string key, string sqlType)
    {
        ArgumentNullException.ThrowIfNull(key);
        try
        {
            select.Parameters[0].Value = key;
            // The reader must be closed before this command can run again; using does that on
            // every way out.
            using var reader = select.ExecuteReader();
            // The stored type must match exactly, so SQLite converts nothing: an integer value
            // gives null for both "text" and "blob".
            if (!reader.Read() || reader.GetString(1) != sqlType)
            {
                return null;
            }

            return sqlType == "text" ? reader.GetString(0) : reader.GetFieldValue<byte[]>(0);
        }
        catch (SqliteException e)
        {
            store.TableReadFailed(Name, "'" + key + "'", e);
            return null;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Indexes follow the order in which the names were passed to Command: $key is 0, $value is
        // 1.
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = value;
        store.TryTableWrite(Name, key, upsert);
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters)
        {
            // the value's own type decides how it is stored (text or blob), so no type is fixed here
            command.Parameters.AddWithValue(p, DBNull.Value);
        }

        command.Prepare();
        return command;
    }
}
