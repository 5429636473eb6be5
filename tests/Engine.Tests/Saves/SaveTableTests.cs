/*
 * Checks named tables inside a save store, both in memory and in SQLite, through the same key and
 * value calls. The first tests run against either store, picked by a string, while the later ones
 * need a real file and reopen it to see what was kept. Where a test needs content the store would
 * not write itself, it closes the store or works beside it with a raw, unpooled connection. Each
 * test instance has its own folder and log, and the log's length shows whether a store reported
 * anything.
 */
using Microsoft.Data.Sqlite;
using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Saves;

public sealed class SaveTableTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-tables-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public SaveTableTests() => Directory.CreateDirectory(folder);

    private string File1 => Path.Combine(folder, "progress.db");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string> Stores() => new() { "memory", "sqlite" };

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_blob_is_measured_before_it_is_read_and_another_type_is_named(string kind)
    {
        // For "memory" the owner is null, which a using declaration accepts; for "sqlite" it
        // closes the file before Dispose deletes the folder.
        using var owner = kind == "sqlite" ? new SqliteSaveStore(File1, log.Add) : null;
        SaveStore store = owner is null ? new MemorySaveStore() : owner;
        var ghosts = store.Table("ghosts");
        ghosts.SetBlob("small", new byte[10]);
        // The limit used below is 10, so these two blobs sit exactly on it and one byte past it.
        ghosts.SetBlob("large", new byte[11]);
        ghosts.SetText("text", "abc");
        if (owner is null)
        {
            ((MemorySaveTable)ghosts).SetOther("number", 7);
        }
        else
        {
            // The row goes in as an integer through a second connection while the store is open,
            // so the table must already exist in the file and the store must read the new row from
            // there. Without pooling the file handle closes with the connection.
            using var c = new SqliteConnection($"Data Source={File1};Pooling=false");
            c.Open();
            using var insert = c.CreateCommand();
            insert.CommandText = "INSERT INTO ghosts VALUES ('number', 7)";
            insert.ExecuteNonQuery();
        }

        // Tuple elements are evaluated left to right, so n already holds the size from TypeOf when
        // it is read as the second element.
        Assert.Equal(("blob", 11L), (ghosts.TypeOf("large", out long n), n));
        Assert.Equal(("text", 3L), (ghosts.TypeOf("text", out n), n));
        Assert.Null(ghosts.TypeOf("missing", out _));
        Assert.Equal(10, ghosts.BlobOfAtMost("small", 10, out var problem)!.Length);
        Assert.Null(problem);
        foreach (var (key, expected) in new[] { ("large", "11 bytes, more than the 10"), ("text", "stored as text"), ("number", "stored as integer") })
        {
            // Each key exists but must not be handed out: "large" has 11 bytes against 10, and the
            // other two are not blobs. The result is null in each case, so the reason is carried
            // by problem alone.
            Assert.Null(ghosts.BlobOfAtMost(key, 10, out problem));
            Assert.Contains(expected, problem);
        }

        // A missing key also gives null, but with no problem, which is how a caller tells absence
        // from a value that was refused.
        Assert.Null(ghosts.BlobOfAtMost("missing", 10, out problem));
        Assert.Null(problem);
        Assert.Empty(log);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Text_and_blobs_keep_their_kind_and_tables_stay_apart(string kind)
    {
        using var owner = kind == "sqlite" ? new SqliteSaveStore(File1, log.Add) : null;
        SaveStore store = owner is null ? new MemorySaveStore() : owner;
        var settings = store.Table("settings");
        var ghosts = store.Table("ghosts");
        // Asking twice must give the same object, so callers holding the table separately share
        // one view of it.
        Assert.Same(settings, store.Table("settings"));
        Assert.Equal("settings", settings.Name);

        settings.SetText("music", "off");
        settings.SetText("music", "on");
        // The quote would end a string literal if keys were pasted into SQL; as a bound value it
        // is just another key.
        settings.SetText("a'); DROP TABLE progress; --", "x");
        ghosts.SetBlob("Forest/3", new byte[] { 0, 1, 255 });
        // A blob of zero bytes counts as present, so the lookup below must return true with an
        // empty array.
        ghosts.SetBlob("empty", ReadOnlySpan<byte>.Empty);

        Assert.True(settings.TryGetText("music", out var music));
        Assert.Equal("on", music);
        Assert.False(settings.TryGetBlob("music", out _));
        Assert.False(ghosts.TryGetText("Forest/3", out _));
        Assert.True(ghosts.TryGetBlob("empty", out var empty));
        Assert.Empty(empty);
        // Keys are case-sensitive: "Music" does not find "music".
        Assert.False(settings.TryGetText("Music", out _));
        Assert.False(ghosts.TryGetBlob("music", out _));
        // Keys come back sorted, not in order of writing: "music" was set first but is listed
        // second.
        Assert.Equal(["a'); DROP TABLE progress; --", "music"], settings.Keys());

        settings.Remove("a'); DROP TABLE progress; --");
        settings.Remove("never there");
        Assert.Equal(["music"], settings.Keys());
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("progress")]
    [InlineData("Settings")]
    [InlineData("settings; DROP TABLE progress")]
    [InlineData("sqlite_master")]
    [InlineData("")]
    public void Only_plain_names_from_code_are_tables(string name)
    {
        // The names cover the store's own progress table, a different casing of a valid name, SQL
        // text, an SQLite system table and the empty string. Both stores must refuse them alike,
        // so code tried against memory does not fail later on a file.
        using var file = new SqliteSaveStore(File1, log.Add);
        Assert.Throws<ArgumentException>(() => file.Table(name));
        Assert.Throws<ArgumentException>(() => new MemorySaveStore().Table(name));
    }

    [Fact]
    public void Tables_and_progress_come_back_in_a_second_store_on_the_same_file()
    {
        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            store.SaveInt("coins", 4321);
            store.Table("settings").SetText("music", "off");
            store.Table("records").SetText("Forest/1", "41.25");
            store.Table("ghosts").SetBlob("Forest/1", new byte[] { 9, 8, 7 });
            // Written and removed again before closing, so the reopened store shows that a removal
            // reaches the file as well.
            store.Table("records").SetText("gone", "1");
            store.Table("records").Remove("gone");
        }

        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.Equal(4321, store.LoadInt("coins"));
            Assert.True(store.Table("settings").TryGetText("music", out var music));
            Assert.Equal("off", music);
            Assert.Equal(["Forest/1"], store.Table("records").Keys());
            Assert.True(store.Table("ghosts").TryGetBlob("Forest/1", out var ghost));
            Assert.Equal(new byte[] { 9, 8, 7 }, ghost);
        }

        Assert.Empty(log);
    }

    // tables named "settings" that are not ours: each must be kept aside, not written into or dropped
    [Theory]
    [InlineData("CREATE TABLE settings (key TEXT, value)", "('music', 'theirs')")]
    [InlineData("CREATE TABLE settings (key TEXT, value, PRIMARY KEY (key, value))", "('music', 'theirs')")]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value, extra)", "('music', 'theirs', 1)")]
    [InlineData("CREATE TABLE settings (name TEXT PRIMARY KEY NOT NULL, value)", "('music', 'theirs')")]
    [InlineData("CREATE TABLE settings (key INTEGER PRIMARY KEY, value)", "(7, 'theirs')")]
    [InlineData("CREATE TABLE settings (key TEXT PRIMARY KEY COLLATE NOCASE NOT NULL, value)", "('music', 'theirs')")]
    [InlineData("CREATE VIRTUAL TABLE settings USING fts5 (key, value)", "('music', 'theirs')")]
    public void A_damaged_table_is_kept_aside_inside_the_file_while_progress_loads(string schema, string row)
    {
        // This first store writes progress only and never asks for settings, which leaves that
        // name free for the CREATE statement below.
        using (var store = new SqliteSaveStore(File1))
        {
            store.SaveInt("coins", 4321);
        }

        using (var raw = new SqliteConnection($"Data Source={File1};Pooling=False"))
        {
            raw.Open();
            using var create = raw.CreateCommand();
            create.CommandText = $"{schema}; INSERT INTO settings VALUES {row}";
            create.ExecuteNonQuery();
        }

        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.Equal(4321, store.LoadInt("coins"));
            // The file itself stays in place; only the one table is set aside, so progress remains
            // readable.
            Assert.Null(store.MovedAsidePath);
            var settings = store.Table("settings");
            Assert.False(settings.TryGetText("music", out _));
            // The write must land in a fresh table. Together with opening and reading, it may
            // produce just one log line, which names the table and its timestamped new name.
            settings.SetText("music", "ours");
            var line = Assert.Single(log);
            Assert.Contains("settings", line);
            Assert.Matches(@"settings_damaged_\d{8}_\d{6}", line);
        }

        // The replacement must be recognised as the store's own on the next open; otherwise it
        // would be moved aside too and the log would gain a second line.
        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.True(store.Table("settings").TryGetText("music", out var music));
            Assert.Equal("ours", music);
        }

        Assert.Single(log);
        using var check = new SqliteConnection($"Data Source={File1};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var query = check.CreateCommand();
        // The new name contains the time of the move, so it is looked up by prefix. Indexes are
        // filtered out by type, and ExecuteScalar returns just the first match.
        query.CommandText = "SELECT name FROM sqlite_schema WHERE name LIKE 'settings_damaged_%' AND type = 'table'";
        var aside = Assert.IsType<string>(query.ExecuteScalar());
        // A table name cannot be a bound parameter, so it is quoted into the text. A count of 1
        // proves the other program's row survived the rename.
        query.CommandText = $"SELECT count(*) FROM \"{aside}\" WHERE value = 'theirs'";
        Assert.Equal(1L, query.ExecuteScalar());
    }

    [Fact]
    public void A_view_in_a_table_s_place_cannot_be_moved_so_that_table_lives_in_memory_for_the_run()
    {
        using (var store = new SqliteSaveStore(File1))
        {
            store.SaveInt("coins", 4321);
        }

        using (var raw = new SqliteConnection($"Data Source={File1};Pooling=False"))
        {
            raw.Open();
            using var create = raw.CreateCommand();
            // SQLite's ALTER TABLE cannot rename a view, so the name stays occupied and no table
            // can be created under it.
            create.CommandText = "CREATE VIEW settings AS SELECT 'music' AS key, 'theirs' AS value";
            create.ExecuteNonQuery();
        }

        using var reopened = new SqliteSaveStore(File1, log.Add);
        Assert.Equal(4321, reopened.LoadInt("coins"));
        var settings = reopened.Table("settings");
        settings.SetText("music", "ours");
        Assert.True(settings.TryGetText("music", out var music) && music == "ours");
        Assert.Contains("kept for this run only", Assert.Single(log));
        // Progress must still accept writes after the settings table has fallen back to memory.
        reopened.SaveInt("coins", 5);
        Assert.Equal(5, reopened.LoadInt("coins"));
    }
}
