/*
 * Puts odd, damaged or locked files at a save path and checks how SqliteSaveStore copes with them.
 * The files come from DamagedSaveFiles; the theory over all kinds leaves its checks to
 * SaveStoreCase.Run, while the other tests open the store themselves and look at its state. The
 * store reports through log.Add, so the number of lines in log is part of what is tested. xUnit
 * creates a new instance for each test, so the folder and the log are not shared.
 */
using Microsoft.Data.Sqlite;
using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Saves;

/// <summary>Opening whatever is at the save path: the store starts, says what it did in one line, and loses nothing.</summary>
public sealed class OddSaveFilesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-odd-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public OddSaveFilesTests() => Directory.CreateDirectory(folder);

    private string File1 => Path.Combine(folder, "progress.db");

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted must not turn a passed test into a failed one.
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    public static TheoryData<string> Kinds() => new(DamagedSaveFiles.Kinds);

    /// <summary>
    /// Seeding with the length of the name makes each kind produce the same random choices on every
    /// run; string hash codes would not, as they differ between processes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_file_opens_without_a_throw_and_loses_nothing(string kind) =>
        SaveStoreCase.Run(kind, File1, new Random(kind.Length), log);

    [Fact]
    public void A_damaged_index_that_passes_the_quick_check_is_still_moved_aside()
    {
        Assert.Equal(Expected.MovedAside, DamagedSaveFiles.Make("index damage", File1, new Random(3)));
        using var store = new SqliteSaveStore(File1, log.Add);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Contains("integrity check failed", Assert.Single(log));

        // the kept file still holds the coins for whoever repairs it
        using var kept = new SqliteConnection($"Data Source={store.MovedAsidePath};Mode=ReadOnly;Pooling=False");
        kept.Open();
        using var query = kept.CreateCommand();
        // NOT INDEXED forces a scan of the table, since a lookup through the damaged index would
        // miss the row. SQLite integers arrive as long, hence the cast in the comparison.
        query.CommandText = "SELECT value FROM progress NOT INDEXED WHERE key = 'coins'";
        Assert.Equal((long)DamagedSaveFiles.Coins, query.ExecuteScalar());
    }

    [Fact]
    public void A_file_another_program_keeps_locked_is_waited_for_briefly_then_left_alone()
    {
        File.WriteAllBytes(File1, DamagedSaveFiles.Good);
        using var other = new SqliteConnection($"Data Source={File1};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // The exclusive transaction stays open while the store starts, and its update is not
            // committed, so the rollback below can bring back the old content.
            begin.CommandText = "BEGIN EXCLUSIVE; UPDATE progress SET value = 1 WHERE key = 'coins'";
            begin.ExecuteNonQuery();
        }

        using (var store = new SqliteSaveStore(File1, log.Add))
        {
            Assert.True(store.InMemory);
            Assert.Contains("in use by another program", Assert.Single(log));
            // Progress must still work for the session, though it is not written to the file.
            store.SaveInt("coins", 5);
            Assert.Equal(5, store.LoadInt("coins"));
        }

        using (var rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        // Closed before the comparison, so that no open connection stands between the test and the
        // file's bytes.
        other.Close();
        Assert.Equal(DamagedSaveFiles.Good, File.ReadAllBytes(File1));
    }

    [Fact]
    public void A_save_that_cannot_write_logs_one_line_per_save_not_per_key()
    {
        using (var store = new SqliteSaveStore(File1))
        {
            store.SaveInt("coins", 1);
        }

        // a file that refuses every write, as a read-only disk would (the tests may run as root, which writes anyway)
        using (var raw = new SqliteConnection($"Data Source={File1};Pooling=False"))
        {
            raw.Open();
            using var trigger = raw.CreateCommand();
            // Both triggers are needed: "coins" already has a row and may be updated, while the
            // other keys have none and must be inserted. They are stored in the database, so they
            // also act on the store opened next.
            trigger.CommandText =
                "CREATE TRIGGER no_insert BEFORE INSERT ON progress BEGIN SELECT RAISE(ABORT, 'disk refuses'); END;" +
                "CREATE TRIGGER no_update BEFORE UPDATE ON progress BEGIN SELECT RAISE(ABORT, 'disk refuses'); END;";
            trigger.ExecuteNonQuery();
        }

        using var reopened = new SqliteSaveStore(File1, log.Add);
        for (int save = 0; save < 2; save++)
        {
            reopened.BeginBatch();
            foreach (var key in DamagedSaveFiles.ProgressKeys)
            {
                reopened.SaveInt(key, 7);
            }

            reopened.EndBatch();
        }

        Assert.Equal(2, log.Count);
        // Each batch tries fifteen keys; one failure is spelled out and the other 14 are counted
        // in the same line.
        Assert.All(log, line => Assert.Contains("and 14 more values", line));
        Assert.Contains("disk refuses", log[0]);
        // The value saved first survives: the refused 7 must not show up when reading either.
        Assert.Equal(1, reopened.LoadInt("coins"));
    }
}
