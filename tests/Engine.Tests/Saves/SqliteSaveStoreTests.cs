/*
 * Checks the progress values of the SQLite save store by writing, closing and opening again on the
 * same path. Damage is made either by a raw, unpooled connection or by overwriting the file's
 * bytes while no store has it open. A bad row must merely count as missing, whereas a bad file
 * must be renamed within the same folder and replaced by an empty one. The shared log tells these
 * apart: it stays empty for rows and gains one line for each file moved.
 */
using Microsoft.Data.Sqlite;
using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Saves;

public sealed class SqliteSaveStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-save-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public SqliteSaveStoreTests() => Directory.CreateDirectory(folder);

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

    [Fact]
    public void Values_survive_a_reopen_with_their_types_and_other_keys_untouched()
    {
        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.False(store.HasKey("coins"));
            store.SaveInt("coins", 750);
            // The second write replaces the first, and a negative number must come back with its
            // sign.
            store.SaveInt("coins", -50);
            store.SaveBool("boughtb1", true);
            store.SaveInt("raceNum", int.MaxValue);

            // keys are data, never SQL
            store.SaveInt("a'); DROP TABLE progress; --", 7);
        }

        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.Equal(-50, store.LoadInt("coins"));
            Assert.True(store.HasBool("boughtb1") && store.LoadBool("boughtb1"));
            Assert.Equal(int.MaxValue, store.LoadInt("raceNum"));
            Assert.Equal(7, store.LoadInt("a'); DROP TABLE progress; --"));
            // Only "coins" was saved, so this shows that key lookup is case-sensitive after a
            // reopen too.
            Assert.False(store.HasKey("Coins"));
        }

        Assert.Empty(log);
    }

    // rows as another program (or a damaged disk) might leave them
    [Theory]
    [InlineData("'int'", "5", true, false, 5)]
    [InlineData("'bool'", "1", false, true, 0)]
    [InlineData("'int'", "'five'", false, false, 0)]
    [InlineData("'int'", "4294967296", false, false, 0)]
    [InlineData("'int'", "2.5", false, false, 0)]
    [InlineData("'bool'", "2", false, false, 0)]
    [InlineData("'float'", "1", false, false, 0)]
    public void A_value_that_does_not_fit_its_type_counts_as_missing(string type, string value, bool hasInt, bool hasBool, int loaded)
    {
        // Opening and closing a store creates the progress table, which the raw insert below
        // relies on.
        using (new SqliteSaveStore(File1))
        {
        }

        using (var raw = new SqliteConnection($"Data Source={File1};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            // The type and value arrive as SQL literals, quotes included, so a case can store text
            // or a fraction where an integer belongs.
            insert.CommandText = $"INSERT INTO progress (key, type, value) VALUES ('k', {type}, {value})";
            insert.ExecuteNonQuery();
        }

        using var store = new SqliteSaveStore(File1, log.Add);
        Assert.Equal(hasInt, store.HasInt("k"));
        Assert.Equal(hasBool, store.HasBool("k"));
        Assert.Equal(hasInt || hasBool, store.HasKey("k"));
        // LoadInt gives 0 for a missing value, so HasInt has to tell the cases apart: 4294967296
        // is 2 to the power 32, and cutting it to 32 bits would also give 0. The bool row holds 1
        // yet loads as 0, because its type is not int.
        Assert.Equal(loaded, store.LoadInt("k"));
        Assert.Empty(log);
    }

    public static TheoryData<string> DamagedFiles() => new() { "garbage", "truncated", "foreign" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_untouched_and_the_store_starts_empty(string damage)
    {
        MakeDamaged(damage);
        // Read before the store opens the file, so the comparison below would reveal even a single
        // byte changed by the failed open.
        var original = File.ReadAllBytes(File1);

        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            var aside = Assert.Single(log);
            Assert.Contains(File1, aside);
            Assert.NotNull(store.MovedAsidePath);
            Assert.Equal(folder, Path.GetDirectoryName(store.MovedAsidePath));
            Assert.Matches(@"progress\.db\.damaged-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath!));

            Assert.False(store.HasKey("coins"));
            store.SaveInt("coins", 42);
        }

        // the fresh file is a working save file; the damaged one is still there
        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.Equal(42, store.LoadInt("coins"));
        }

        // Still one line and one damaged file after the second open, so the replacement was
        // accepted and not moved as well.
        Assert.Single(log);
        Assert.Single(Directory.GetFiles(folder, "progress.db.damaged-*"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first()
    {
        MakeDamaged("garbage");
        using (new SqliteSaveStore(File1, log.Add))
        {
        }

        // Names carry the time only to the second, so two moves this close together would normally
        // want the same name. Two files at the end show that the second move found another one.
        File.WriteAllText(File1, "more garbage, different from the first lot of it");
        using (new SqliteSaveStore(File1, log.Add))
        {
        }

        Assert.Equal(2, log.Count);
        Assert.Equal(2, Directory.GetFiles(folder, "progress.db.damaged-*").Length);
    }

    private void MakeDamaged(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // The bytes start 0, 37, 74, which is not the text an SQLite file begins with, and
                // the fixed formula gives the same file on every run.
                File.WriteAllBytes(File1, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case "truncated":
                {
                    using (var store = new SqliteSaveStore(File1))
                    {
                        // Enough rows to fill more than three pages of 4096 bytes, so that cutting
                        // the file loses pages while its start stays intact.
                        for (int i = 0; i < 400; i++)
                        {
                            store.SaveInt("key number " + i, i);
                        }
                    }

                    var bytes = File.ReadAllBytes(File1);
                    Assert.True(bytes.Length > 3 * 4096, "the table should span several pages");
                    // The extra 100 bytes make the cut fall inside a page: a file of 16384 bytes
                    // is cut to 8292, two whole pages and 100 bytes of the third.
                    File.WriteAllBytes(File1, bytes[..(bytes.Length / 2 + 100)]);
                    break;
                }

            case "foreign":
                // This one is a healthy SQLite database, but its only table is photos, so it is
                // rejected for what it contains and not for being unreadable.
                using (var raw = new SqliteConnection($"Data Source={File1};Pooling=False"))
                {
                    raw.Open();
                    using var create = raw.CreateCommand();
                    create.CommandText = "CREATE TABLE photos (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO photos (data) VALUES (x'00ff')";
                    create.ExecuteNonQuery();
                }

                break;
        }
    }
}
