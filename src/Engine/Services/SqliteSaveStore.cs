using Microsoft.Data.Sqlite;

namespace TorqueDash.Engine.Services;

/// <summary>
/// The save store on one SQLite file: <c>progress</c> (key, type "int" or "bool", value) and the tables of
/// <see cref="Table(string)"/> (key, value). Every save is one statement on a connection with
/// <c>synchronous=FULL</c>, so it is on disk when the call returns and a process killed between two saves
/// keeps the earlier ones. Opening never throws and never blocks for long: a file that is not ours or is
/// damaged is moved aside and never written to, a path that is not a regular file or a file that stays
/// locked is left alone and the store keeps progress in memory for this run; each case logs one line
/// (see <c>docs/saves.md</c>). Main thread only.
/// </summary>
public sealed partial class SqliteSaveStore : SaveStore, IDisposable
{
    private const string IntType = "int";
    private const string BoolType = "bool";

    private readonly Action<string> log;
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? select;
    private readonly SqliteCommand? upsert;
    private readonly SqliteParameter? selectKey;
    private readonly SqliteParameter? upsertKey;
    private readonly SqliteParameter? upsertType;
    private readonly SqliteParameter? upsertValue;
    private readonly Dictionary<string, SaveTable> tables = new(StringComparer.Ordinal);

    // the store without a usable file: progress lives in memory for this run
    private readonly MemorySaveStore? memory;

    private bool inBatch;
    private int batchFailures;
    private string? batchFirstFailure;

    /// <summary>Opens (or creates) the save file at <paramref name="path"/>; never throws for what is at the path.</summary>
    /// <param name="path">The database file; its folder must exist (see <see cref="SavePaths.Resolve(string?)"/>).</param>
    /// <param name="log">Receives one line when the file was moved aside or refused, and per failed save or load.</param>
    public SqliteSaveStore(string path, Action<string>? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? (_ => { });
        connection = OpenChecked();
        if (connection is null)
        {
            memory = new MemorySaveStore();
            return;
        }

        select = connection.CreateCommand();
        select.CommandText = "SELECT type, value, typeof(value) FROM progress WHERE key = $key";
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        select.Prepare();

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO progress (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Text);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    /// <summary>The full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Where the damaged file went when one was found at open; null otherwise.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the file could not be used and progress lives in memory for this run only.</summary>
    public bool InMemory => memory is not null;

    /// <summary>True once the file turned out damaged while running; nothing more is written to it.</summary>
    public bool Damaged { get; private set; }

    public override bool HasKey(string key) => memory?.HasKey(key) ?? (Read(key, out var type, out _) && type is not null);

    public override bool HasInt(string key) => memory?.HasInt(key) ?? (Read(key, out var type, out _) && type == IntType);

    public override bool HasBool(string key) => memory?.HasBool(key) ?? (Read(key, out var type, out _) && type == BoolType);

    public override int LoadInt(string key) => memory?.LoadInt(key) ?? (Read(key, out var type, out var value) && type == IntType ? (int)value : 0);

    public override bool LoadBool(string key) => memory?.LoadBool(key) ?? (Read(key, out var type, out var value) && type == BoolType && value == 1);

    public override void SaveInt(string key, int value)
    {
        if (memory is not null)
        {
            memory.SaveInt(key, value);
            return;
        }

        Write(key, IntType, value);
    }

    public override void SaveBool(string key, bool value)
    {
        if (memory is not null)
        {
            memory.SaveBool(key, value);
            return;
        }

        Write(key, BoolType, value ? 1 : 0);
    }

    public override SaveTable Table(string name)
    {
        if (tables.TryGetValue(SaveTable.CheckName(name), out var table))
        {
            return table;
        }

        table = memory?.Table(name) ?? OpenTable(name);
        tables.Add(name, table);
        return table;
    }

    public override void BeginBatch()
    {
        inBatch = true;
        batchFailures = 0;
        batchFirstFailure = null;
    }

    public override void EndBatch()
    {
        if (inBatch && batchFailures > 0)
        {
            var more = batchFailures > 1 ? $" (and {batchFailures - 1} more value{(batchFailures > 2 ? "s" : "")})" : "";
            log($"save file {Path}: {batchFirstFailure}{more}; not stored");
        }

        inBatch = false;
        batchFailures = 0;
        batchFirstFailure = null;
    }

    public void Dispose()
    {
        foreach (var table in tables.Values)
        {
            (table as IDisposable)?.Dispose();
        }

        select?.Dispose();
        upsert?.Dispose();
        connection?.Dispose();
    }

    /// <summary>
    /// Reads a row; <paramref name="type"/> is the stored type when the value fits it (an integer in range
    /// for "int", 0 or 1 for "bool"), null for anything else, which then counts as missing.
    /// </summary>
    private bool Read(string key, out string? type, out long value)
    {
        type = null;
        value = 0;
        try
        {
            selectKey!.Value = key;
            using var reader = select!.ExecuteReader();
            if (!reader.Read())
            {
                return false;
            }

            if (reader.GetString(2) != "integer")
            {
                return true;
            }

            var stored = reader.GetString(0);
            value = reader.GetInt64(1);
            if ((stored == IntType && value >= int.MinValue && value <= int.MaxValue) ||
                (stored == BoolType && (value == 0 || value == 1)))
            {
                type = stored;
            }

            return true;
        }
        catch (SqliteException e)
        {
            NoteDamage(e);
            log($"save file {Path}: could not read '{Shorten(key)}' ({e.Message}); using the game's current value");
            return false;
        }
    }

    private void Write(string key, string type, long value)
    {
        if (Damaged)
        {
            WriteFailed(key, "the file is damaged");
            return;
        }

        try
        {
            upsertKey!.Value = key;
            upsertType!.Value = type;
            upsertValue!.Value = value;
            upsert!.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            NoteDamage(e);
            WriteFailed(key, e.Message);
        }
    }

    /// <summary>Runs a write of a save table; false (with the failure reported) when it did not happen.</summary>
    internal bool TryTableWrite(string table, string key, SqliteCommand command)
    {
        if (Damaged)
        {
            WriteFailed(table + "/" + key, "the file is damaged");
            return false;
        }

        try
        {
            command.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            NoteDamage(e);
            WriteFailed(table + "/" + key, e.Message);
            return false;
        }
    }

    /// <summary>Reports a failed read of a save table in one line.</summary>
    internal void TableReadFailed(string table, string what, SqliteException e)
    {
        NoteDamage(e);
        log($"save file {Path}: could not read {table} {Shorten(what)} ({e.Message}); nothing found");
    }

    private void WriteFailed(string key, string reason)
    {
        var line = $"could not save '{Shorten(key)}' ({reason})";
        if (!inBatch)
        {
            log($"save file {Path}: {line}; not stored");
            return;
        }

        batchFailures++;
        batchFirstFailure ??= line;
    }

    // a file found damaged while running is left as it is from here on; the next start moves it aside
    private void NoteDamage(SqliteException e)
    {
        if (!Damaged && e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Damaged = true;
            log($"save file {Path} is damaged ({e.Message}); nothing more is written to it, and the next start keeps it aside");
        }
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : string.Concat(text.AsSpan(0, 77), "...");
}
