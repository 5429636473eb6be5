/*
 * Writes files that a save store may find at its path, from intact to damaged to not a file at
 * all, and says how the store should react to each. Make builds one kind and returns the verdict;
 * many kinds start from Good, a save written once by a real SqliteSaveStore and then kept in
 * memory. Where the damage is random the verdict is ByCheck, and PassesFullCheck settles it, so it
 * has to be asked while the file is still at its path. The random choices come from the caller's
 * Random, and the helpers work in temporary folders which they delete again.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Mono.Unix.Native;
using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Saves;

/// <summary>What a store must do with a file of some kind at its path.</summary>
public enum Expected
{
    /// <summary>A usable save file: opened in place, no line.</summary>
    Opened,

    /// <summary>Not a save file of ours, or damaged: moved aside byte for byte, fresh progress, one line.</summary>
    MovedAside,

    /// <summary>Cannot be opened safely (not a regular file, locked): left alone, progress in memory, one line.</summary>
    Refused,

    /// <summary>Random damage: whatever SQLite's full check of the original says decides between opened and moved aside.</summary>
    ByCheck,
}

/// <summary>Builds save files of every damaged kind (seeded) for the store's tests.</summary>
public static class DamagedSaveFiles
{
    /// <summary>
    /// Other progress keys hold the length of their name, 5 to 13, so this value cannot be mistaken
    /// for one of them.
    /// </summary>
    public const int Coins = 4321;

    /// <summary>
    /// Each name needs a case in Make, which throws on an unknown one. OddSaveFilesTests runs its
    /// theory over this list, so a new entry is tested there without further code.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "empty", "one byte", "garbage", "truncated", "flipped bytes", "zeroed page", "index damage",
        "no unique key", "composite key", "view", "fts5", "extra column", "case-folding key", "foreign",
        "hot journal garbage", "link to /dev/null", "fifo", "folder", "journal fifo",
    ];

    /// <summary>
    /// Lazy is needed here for more than speed: static fields are initialised in textual order, and
    /// MakeGood reads ProgressKeys, which is declared further down and would still be null. The
    /// array is shared between callers, so the cases that alter it work on a clone.
    /// </summary>
    private static readonly Lazy<byte[]> good = new(MakeGood);

    /// <summary>A good save file: the fifteen progress keys (coins = <see cref="Coins"/>) and a settings table.</summary>
    public static byte[] Good => good.Value;

    /// <summary>Puts a file of <paramref name="kind"/> at <paramref name="path"/>; its folder exists.</summary>
    public static Expected Make(string kind, string path, Random random)
    {
        switch (kind)
        {
            // SQLite takes a file of zero length for a new, empty database, so there is nothing to
            // move aside.
            case "empty":
                File.WriteAllBytes(path, []);
                return Expected.Opened;
            case "one byte":
                File.WriteAllBytes(path, [(byte)random.Next(256)]);
                return Expected.MovedAside;
            case "garbage":
                {
                    // The upper bound is exclusive, so this is 2 to 19,999 bytes; starting at 2
                    // keeps the kind apart from "empty" and "one byte".
                    var bytes = new byte[random.Next(2, 20_000)];
                    random.NextBytes(bytes);
                    File.WriteAllBytes(path, bytes);
                    return Expected.MovedAside;
                }

            case "truncated":
                // Cuts to between 1 and Length - 1 bytes, so the result is neither empty nor
                // whole.
                File.WriteAllBytes(path, Good[..random.Next(1, Good.Length)]);
                return Expected.ByCheck;
            case "flipped bytes":
                {
                    var bytes = (byte[])Good.Clone();
                    for (int i = random.Next(1, 9); i > 0; i--)
                    {
                        // XOR with 1 to 255 changes the byte it hits, for example 0x41 ^ 0x01 =
                        // 0x40. Two rounds may land on the same byte and cancel out, and a hit may
                        // fall on unused space, so the verdict is left to the check.
                        bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    }

                    File.WriteAllBytes(path, bytes);
                    return Expected.ByCheck;
                }

            case "zeroed page":
                {
                    var bytes = (byte[])Good.Clone();
                    int pages = bytes.Length / 4096;
                    // Clears one whole page; index 0 takes the database header with it, while a
                    // later page costs some table or index its content.
                    Array.Clear(bytes, random.Next(pages) * 4096, 4096);
                    File.WriteAllBytes(path, bytes);
                    return Expected.ByCheck;
                }

            case "index damage":
                File.WriteAllBytes(path, WithDamagedIndex(random));
                return Expected.MovedAside;
            case "no unique key":
                // Without a unique key the table could hold "coins" twice.
                return Schema(path, "CREATE TABLE progress (key TEXT, type TEXT, value)");
            case "composite key":
                // Uniqueness covers the pair, so "coins" could appear once as 'int' and again
                // under another type.
                return Schema(path, "CREATE TABLE progress (key TEXT, type TEXT, value, PRIMARY KEY (key, type))");
            case "view":
                // Reading gives a believable row, but a view without triggers cannot be written.
                return Schema(path, "CREATE VIEW progress AS SELECT 'coins' AS key, 'int' AS type, 5 AS value");
            case "fts5":
                return Schema(path, "CREATE VIRTUAL TABLE progress USING fts5 (key, type, value)");
            case "extra column":
                return Schema(path, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value NOT NULL, more)");
            case "case-folding key":
                // NOCASE makes "Coins" and "coins" the same key, although the columns otherwise
                // look right.
                return Schema(path, "CREATE TABLE progress (key TEXT PRIMARY KEY COLLATE NOCASE NOT NULL, type TEXT NOT NULL, value NOT NULL)");
            case "foreign":
                return Schema(path, "CREATE TABLE photos (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos (data) VALUES (x'00ff')");
            case "hot journal garbage":
                {
                    File.WriteAllBytes(path, Good);
                    var journal = new byte[random.Next(1, 3000)];
                    random.NextBytes(journal);
                    // SQLite looks for a rollback journal under the database's name plus
                    // "-journal", so opening the intact database brings these bytes into play.
                    File.WriteAllBytes(path + "-journal", journal);
                    return Expected.ByCheck;
                }

            // Reads as empty, like the "empty" kind, but whatever is written to it is lost.
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                return Expected.Refused;
            // Opening a fifo for reading normally blocks until a writer appears, so a store that
            // opened it unchecked could hang.
            case "fifo":
                MakeFifo(path);
                return Expected.Refused;
            case "folder":
                Directory.CreateDirectory(path);
                return Expected.Refused;
            // The database itself is intact here; what rules it out is the fifo where SQLite would
            // look for its journal.
            case "journal fifo":
                File.WriteAllBytes(path, Good);
                MakeFifo(path + "-journal");
                return Expected.Refused;
            default:
                throw new ArgumentException("no damaged kind " + kind, nameof(kind));
        }
    }

    /// <summary>
    /// SQLite's full check of the file, run on a copy (with its journal, which SQLite may roll back), so
    /// the original stays as it is.
    /// </summary>
    public static bool PassesFullCheck(string path)
    {
        var folder = Path.Combine(Path.GetTempPath(), "td-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var copy = Path.Combine(folder, "p.db");
            File.Copy(path, copy);
            // The journal has to follow the copy's name, or SQLite would not connect the two.
            if (File.Exists(path + "-journal"))
            {
                File.Copy(path + "-journal", copy + "-journal");
            }

            // Rolling back a journal writes to the database, hence ReadWrite. Without pooling the
            // file is closed on dispose, which happens at the end of the try block, before finally
            // deletes the folder.
            using var c = new SqliteConnection($"Data Source={copy};Mode=ReadWrite;Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            // The check returns the single row "ok", or else rows describing problems, so the
            // first row decides.
            return (string?)command.ExecuteScalar() == "ok";
        }
        catch (SqliteException)
        {
            // A file too broken to be opened or read counts as failed.
            return false;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Opening creates the database, since the connection's default mode creates a missing file.
    /// The SQL may hold several statements, as "foreign" does. The result is a sound database with
    /// the wrong layout, so the verdict is the same for each schema.
    /// </summary>
    private static Expected Schema(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return Expected.MovedAside;
    }

    private static void MakeFifo(string path)
    {
        if (Syscall.mkfifo(path, FilePermissions.DEFFILEMODE) != 0)
        {
            throw new IOException("mkfifo failed: " + Stdlib.GetLastError());
        }
    }

    // one key of progress's unique index is changed, so the index no longer matches its rows: SQLite's
    // quick check passes it, and a lookup of "coins" through it finds nothing
    private static byte[] WithDamagedIndex(Random random)
    {
        var bytes = (byte[])Good.Clone();
        var at = IndexOf(bytes, "coins"u8, IndexPage(), out int end);
        // Flips the case of one of the five letters, for example 'c' 0x63 to 'C' 0x43. The length
        // stays the same, so the page's structure remains intact and just the key is wrong.
        bytes[at + random.Next(5)] ^= 0x20;
        var folder = Path.Combine(Path.GetTempPath(), "td-index-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var probe = Path.Combine(folder, "p.db");
            File.WriteAllBytes(probe, bytes);
            using var c = new SqliteConnection($"Data Source={probe};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            // Proves the damage is of the intended sort. If the quick check already caught it, the
            // tests would no longer show that a full check is needed.
            if ((string?)command.ExecuteScalar() != "ok")
            {
                throw new InvalidOperationException($"the index damage at {at} (page ends {end}) should pass the quick check");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        return bytes;
    }

    /// <summary>
    /// SQLite gives this name to the index it creates itself for the table's first unique or
    /// primary key. Its root page is the one to search, because the few short keys fit on a single
    /// page.
    /// </summary>
    private static int IndexPage()
    {
        var folder = Path.Combine(Path.GetTempPath(), "td-good-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "p.db");
            File.WriteAllBytes(path, Good);
            using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "SELECT rootpage FROM sqlite_schema WHERE name = 'sqlite_autoindex_progress_1'";
            return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what, int page, out int end)
    {
        // SQLite numbers pages from 1, so page 3 covers offsets 8192 up to, but not including,
        // 12288. The returned position counts from the start of the file, not of the page.
        int start = (page - 1) * 4096;
        end = start + 4096;
        int at = bytes.AsSpan(start, 4096).IndexOf(what);
        if (at < 0)
        {
            throw new InvalidOperationException("no 'coins' in the index page");
        }

        return start + at;
    }

    private static byte[] MakeGood()
    {
        var folder = Path.Combine(Path.GetTempPath(), "td-good-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "progress.db");
            // The block closes the store before the file is read, so the bytes are those of a
            // finished save.
            using (var store = new SqliteSaveStore(path))
            {
                foreach (var key in ProgressKeys)
                {
                    store.SaveInt(key, key == "coins" ? Coins : key.Length);
                }

                var settings = store.Table("settings");
                settings.SetText("music", "off");
                settings.SetText("language", "de");
                // A blob of 6000 bytes does not fit in a 4096-byte page and spills onto overflow
                // pages, which gives the random damage more kinds of page to hit.
                store.Table("ghosts").SetBlob("Forest/1", Encoding.UTF8.GetBytes(new string('g', 6000)));
            }

            return File.ReadAllBytes(path);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// OddSaveFilesTests saves all fifteen in a batch and expects "and 14 more values" in the log,
    /// so a key added or removed here changes that number.
    /// </summary>
    public static readonly string[] ProgressKeys =
    [
        "carnum", "coins", "boughtb1", "boughtf1", "boughtmj1", "boughtmb1", "upJeep", "upBox", "upFiesta",
        "upMonsterJeep", "upMonsterBox", "raceNum", "raceNum2", "raceNum3", "raceNum4",
    ];
}
