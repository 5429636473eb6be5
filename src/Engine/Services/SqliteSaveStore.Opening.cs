using System.Globalization;
using Microsoft.Data.Sqlite;
using Mono.Unix;

namespace TorqueDash.Engine.Services;

public sealed partial class SqliteSaveStore
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>How long the store waits for another program's lock on the file, in seconds.</summary>
    public const int LockWaitSeconds = 2;

    private const string ReadOnlyNeedsRecovery = "read-only open needs a journal rollback";
    private const string InMemoryNote = "progress is kept for this run only";

    private const string ProgressTableSql = "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value NOT NULL)";

    // sibling files SQLite may keep next to the database; a stale hot journal must not meet a fresh file
    private static readonly string[] journalSuffixes = ["-journal", "-wal", "-shm"];

    private static readonly string[] progressColumns = ["key", "type", "value"];
    private static readonly string[] tableColumns = ["key", "value"];

    /// <summary>The open connection, or null (with one line logged) when the file cannot be used.</summary>
    private SqliteConnection? OpenChecked()
    {
        var refusal = NotARegularFile(Path);
        for (int i = 0; refusal is null && i < journalSuffixes.Length; i++)
        {
            refusal = NotARegularFile(Path + journalSuffixes[i]);
        }

        if (refusal is not null)
        {
            log($"save file {Path} {refusal}; it is left alone and {InMemoryNote}");
            return null;
        }

        try
        {
            if (File.Exists(Path))
            {
                var problem = HeaderProblem() ?? Check();
                if (problem is not null && !MoveAside(problem))
                {
                    return null;
                }
            }

            return Open();
        }
        catch (SqliteException e) when (IsContention(e))
        {
            log($"save file {Path} is in use by another program (still locked after {LockWaitSeconds} s); it is left alone and {InMemoryNote}");
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log($"cannot open or create the save file {Path} ({e.Message}); {InMemoryNote}");
            return null;
        }
    }

    /// <summary>Why the path cannot be opened without blocking (a FIFO, a device, a folder, a socket), or null.</summary>
    internal static string? NotARegularFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? "is a folder, not a file" : null;
        }

        // stat follows links: a link to a save file is fine, a link to a FIFO is not
        var info = new UnixFileInfo(path);
        if (!info.Exists)
        {
            return null;
        }

        return info.FileType switch
        {
            FileTypes.RegularFile => null,
            FileTypes.Directory => "is a folder, not a file",
            FileTypes.Fifo => "is a named pipe (FIFO), not a file",
            FileTypes.CharacterDevice or FileTypes.BlockDevice => "is a device, not a file",
            FileTypes.Socket => "is a socket, not a file",
            _ => "is not a regular file",
        };
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(ConnectionString(SqliteOpenMode.ReadWriteCreate));
        try
        {
            c.Open();
            Execute(c, $"PRAGMA busy_timeout = {LockWaitSeconds * 1000}");
            Execute(c, "PRAGMA journal_mode = DELETE");
            Execute(c, "PRAGMA synchronous = FULL");
            Execute(c, ProgressTableSql);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    private string ConnectionString(SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = Path,
        Mode = mode,

        // a pooled connection would keep the file open after Dispose
        Pooling = false,

        // the library retries a busy file for this long (seconds) before giving up
        DefaultTimeout = LockWaitSeconds,
    }.ToString();

    /// <summary>
    /// SQLite takes a file too short for its header (1 byte, say) as an empty database and would write
    /// over it; anything but an empty file has to start as a database does.
    /// </summary>
    private string? HeaderProblem() => EmptyOrDatabase(Path) ? null : "not a database (no SQLite header)";

    /// <summary>Whether the existing file at <paramref name="path"/> is empty or starts with the SQLite header.</summary>
    internal static bool EmptyOrDatabase(string path)
    {
        Span<byte> header = stackalloc byte[16];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return file.Length == 0 ||
            (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual("SQLite format 3\0"u8));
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
        using var c = new SqliteConnection(ConnectionString(mode));
        try
        {
            c.Open();
            Execute(c, $"PRAGMA busy_timeout = {LockWaitSeconds * 1000}");

            // the full check: the file is tiny, and a damaged index passes the quick one
            var check = Scalar(c, "PRAGMA integrity_check(1)");
            if (check != "ok")
            {
                return "integrity check failed: " + Shorten(check);
            }

            if (Scalar(c, "SELECT count(*) FROM sqlite_schema") == "0")
            {
                // an empty database (or an empty file) holds nothing to lose
                return null;
            }

            var problem = ShapeProblem(c, "progress", progressColumns);
            return problem is null ? null : "not a TorqueDash save file: " + problem;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteReadOnly && mode == SqliteOpenMode.ReadOnly)
        {
            return ReadOnlyNeedsRecovery;
        }
        catch (SqliteException e) when (!IsContention(e))
        {
            return e.Message;
        }
    }

    /// <summary>
    /// What keeps table <paramref name="name"/> from being exactly ours, or null: an ordinary table whose
    /// columns are <paramref name="columns"/> in that order, with "key" the one primary key column, of text,
    /// unique under binary comparison (upserts and lookups rely on that).
    /// </summary>
    private static string? ShapeProblem(SqliteConnection c, string name, string[] columns)
    {
        using var kind = c.CreateCommand();
        kind.CommandText = "SELECT type, coalesce(sql, '') FROM sqlite_schema WHERE name = $name COLLATE NOCASE";
        kind.Parameters.AddWithValue("$name", name);
        using (var reader = kind.ExecuteReader())
        {
            if (!reader.Read())
            {
                return $"no {name} table";
            }

            var type = reader.GetString(0);
            if (type != "table")
            {
                return $"{name} is a{(type == "index" ? "n" : "")} {type}, not a table";
            }

            if (reader.GetString(1).StartsWith("CREATE VIRTUAL", StringComparison.OrdinalIgnoreCase))
            {
                return $"{name} is a virtual table";
            }
        }

        using var info = c.CreateCommand();
        info.CommandText = "SELECT name, upper(type), pk FROM pragma_table_info($name) ORDER BY cid";
        info.Parameters.AddWithValue("$name", name);
        var found = new List<string>();
        bool keyIsTheKey = false;
        int keyColumns = 0;
        using (var reader = info.ExecuteReader())
        {
            while (reader.Read())
            {
                var column = reader.GetString(0);
                found.Add(column);
                if (reader.GetInt64(2) != 0)
                {
                    keyColumns++;
                    keyIsTheKey = column == "key" && reader.GetString(1) == "TEXT";
                }
            }
        }

        if (!found.SequenceEqual(columns, StringComparer.Ordinal))
        {
            return $"{name} has columns ({string.Join(", ", found)}), not ({string.Join(", ", columns)})";
        }

        if (keyColumns != 1 || !keyIsTheKey)
        {
            return $"{name} is not keyed by its text column key alone";
        }

        var unique = Scalar(
            c,
            $"SELECT count(*) FROM pragma_index_list('{name}') AS l WHERE l.\"unique\" = 1 AND l.partial = 0 " +
            "AND (SELECT group_concat(x.name || ':' || x.coll) FROM pragma_index_xinfo(l.name) AS x WHERE x.key = 1) = 'key:BINARY'");
        return unique == "0" ? $"{name} has no unique index on key" : null;
    }

    /// <summary>The checked save table; a damaged one is renamed aside inside the file first.</summary>
    private SaveTable OpenTable(string name)
    {
        if (Damaged)
        {
            return new MemorySaveTable(name);
        }

        try
        {
            var problem = ShapeProblem(connection!, name, tableColumns);
            if (problem is not null && problem != $"no {name} table")
            {
                var aside = TableAsideName(name);
                Execute(connection!, $"ALTER TABLE \"{name}\" RENAME TO \"{aside}\"");
                log($"save file {Path}: the {name} table was damaged ({Shorten(problem)}); kept it as table {aside} and started {name} afresh");
            }

            Execute(connection!, $"CREATE TABLE IF NOT EXISTS \"{name}\" (key TEXT PRIMARY KEY NOT NULL, value)");
            return new SqliteSaveTable(this, connection!, name);
        }
        catch (SqliteException e)
        {
            NoteDamage(e);
            log($"save file {Path}: cannot use the {name} table ({e.Message}); {name} is kept for this run only");
            return new MemorySaveTable(name);
        }
    }

    private string TableAsideName(string name)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{name}_damaged_{stamp}";
        for (int n = 2; Scalar(connection!, $"SELECT count(*) FROM sqlite_schema WHERE name = '{aside}' COLLATE NOCASE") != "0"; n++)
        {
            aside = $"{name}_damaged_{stamp}_{n}";
        }

        return aside;
    }

    /// <summary>Moves the damaged file (with its journal files) aside; false, with the reason logged, when it cannot.</summary>
    private bool MoveAside(string problem)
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
            log($"save file {Path} is damaged ({problem}) and cannot be moved aside ({e.Message}); it is left alone and {InMemoryNote}");
            return false;
        }

        MovedAsidePath = target;
        log($"save file {Path} was damaged ({problem}); kept it as {target} and started with fresh progress");
        return true;
    }

    // another process holding a lock is not damage: the file must stay where it is
    private static bool IsContention(SqliteException e) =>
        e.SqliteErrorCode is SqliteBusy or SqliteLocked;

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
