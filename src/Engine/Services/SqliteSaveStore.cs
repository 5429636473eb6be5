using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TorqueDash.Engine;

/// <summary>
/// The save store on one SQLite file: a table of key, type ("int" or "bool") and value. Every save is one
/// statement on a connection with <c>synchronous=FULL</c>, so it is on disk when the call returns and a
/// process killed between two saves keeps the earlier ones. A file that is not a database, has another
/// schema or fails SQLite's quick check is never written over: it is moved aside (with its journal files)
/// under a timestamped name in the same folder, one line goes to the log callback, and the store starts
/// empty. Main thread only.
/// </summary>
public sealed class SqliteSaveStore : SaveStore, IDisposable
{
    private const string IntType = "int";
    private const string BoolType = "bool";
    private const string ReadOnlyNeedsRecovery = "read-only open needs a journal rollback";

    // sibling files SQLite may keep next to the database; a stale hot journal must not meet a fresh file
    private static readonly string[] journalSuffixes = ["-journal", "-wal", "-shm"];

    private readonly Action<string> log;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter selectKey;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertType;
    private readonly SqliteParameter upsertValue;

    /// <summary>Opens (or creates) the save file at <paramref name="path"/>.</summary>
    /// <param name="path">The database file; its folder must exist (see <see cref="SavePaths.Resolve(string?)"/>).</param>
    /// <param name="log">Receives one line when a damaged file was moved aside or a save or load failed.</param>
    /// <exception cref="SavePathException">No database can be opened or created at the path.</exception>
    public SqliteSaveStore(string path, Action<string>? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log ?? (_ => { });
        connection = OpenChecked();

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

    public override bool HasKey(string key) => Read(key, out var type, out _) && type is not null;

    public override bool HasInt(string key) => Read(key, out var type, out _) && type == IntType;

    public override bool HasBool(string key) => Read(key, out var type, out _) && type == BoolType;

    public override int LoadInt(string key) => Read(key, out var type, out var value) && type == IntType ? (int)value : 0;

    public override bool LoadBool(string key) => Read(key, out var type, out var value) && type == BoolType && value == 1;

    public override void SaveInt(string key, int value) => Write(key, IntType, value);

    public override void SaveBool(string key, bool value) => Write(key, BoolType, value ? 1 : 0);

    public void Dispose()
    {
        select.Dispose();
        upsert.Dispose();
        connection.Dispose();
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
            selectKey.Value = key;
            using var reader = select.ExecuteReader();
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
            log($"save file {Path}: could not read '{key}' ({e.Message}); using the game's current value");
            return false;
        }
    }

    private void Write(string key, string type, long value)
    {
        try
        {
            upsertKey.Value = key;
            upsertType.Value = type;
            upsertValue.Value = value;
            upsert.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            log($"save file {Path}: could not save '{key}' ({e.Message}); this value is not stored");
        }
    }

    private SqliteConnection OpenChecked()
    {
        if (File.Exists(Path))
        {
            var problem = Check();
            if (problem is null)
            {
                return Open(createTable: false);
            }

            MoveAside(problem);
        }

        try
        {
            return Open(createTable: true);
        }
        catch (SqliteException e)
        {
            throw new SavePathException($"cannot create the save file {Path}: {e.Message}", e);
        }
    }

    private SqliteConnection Open(bool createTable)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // a pooled connection would keep the file open after Dispose
            Pooling = false,
            DefaultTimeout = 5,
        };
        var c = new SqliteConnection(builder.ToString());
        try
        {
            c.Open();
            Execute(c, "PRAGMA journal_mode = DELETE");
            Execute(c, "PRAGMA synchronous = FULL");
            Execute(c, "PRAGMA busy_timeout = 2000");
            if (createTable)
            {
                Execute(c, "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value NOT NULL)");
            }

            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>What is wrong with the existing file, or null when it is a usable save file.</summary>
    private string? Check()
    {
        // read-only first, so a file that turns out damaged is not written (or "recovered") by the look
        var problem = Check(SqliteOpenMode.ReadOnly);

        // a hot journal left by a crash mid-save needs a writer to roll it back, as SQLite would on open
        return problem == ReadOnlyNeedsRecovery ? Check(SqliteOpenMode.ReadWrite) : problem;
    }

    private string? Check(SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = mode, Pooling = false }.ToString());
        using (c)
        {
            try
            {
                c.Open();
                var check = Scalar(c, "PRAGMA quick_check");
                if (check != "ok")
                {
                    return "integrity check failed: " + check;
                }

                var tables = Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'");
                if (tables == "0")
                {
                    // an empty database (or an empty file) holds nothing to lose
                    return null;
                }

                var columns = Scalar(c, "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('progress') ORDER BY cid)");
                return columns == "key,type,value" ? null : "not a TorqueDash save file (no progress table of key, type and value)";
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 8 && mode == SqliteOpenMode.ReadOnly)
            {
                return ReadOnlyNeedsRecovery;
            }
            catch (SqliteException e) when (!IsContention(e))
            {
                return e.Message;
            }
            catch (SqliteException e)
            {
                throw new SavePathException($"the save file {Path} is in use by another program ({e.Message}); close it and start again", e);
            }
        }
    }

    private void MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{Path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(Path, target);
            foreach (var suffix in journalSuffixes)
            {
                if (File.Exists(Path + suffix))
                {
                    File.Move(Path + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SavePathException($"the save file {Path} is damaged ({problem}) and cannot be moved aside ({e.Message}); move it away by hand", e);
        }

        MovedAsidePath = target;
        log($"save file {Path} was damaged ({problem}); kept it as {target} and started with fresh progress");
    }

    // another process holding a lock is not damage: the file must stay where it is
    private static bool IsContention(SqliteException e) =>
        e.SqliteErrorCode is 5 or 6; // SQLITE_BUSY, SQLITE_LOCKED

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }
}
