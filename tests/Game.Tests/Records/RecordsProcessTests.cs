/*
 * Runs the game in separate runner processes against one SQLite save file, to show what lasts from
 * one process to the next. Race plays the same scripted win each time and returns the frames as
 * JSON together with the exit code and error text. Between runs the tests open the save themselves
 * to set the course counter, plant damaged data or inspect the result. Every such connection is
 * closed before a runner starts.
 */
using Microsoft.Data.Sqlite;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Records;
using TorqueDash.Game.Tests.State;

namespace TorqueDash.Game.Tests.Records;

/// <summary>Records and ghosts in a real save file, across real runner processes.</summary>
public sealed class RecordsProcessTests : IDisposable
{
    // start at 1 s, drive from "Go!": the jeep wins the first Forest course in about 12 s
    private const string Win = "at 1.0 tap start\nat 3.3 press drive\n";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-records-" + Guid.NewGuid().ToString("N"));

    public RecordsProcessTests() => Directory.CreateDirectory(folder);

    private string SaveFile => Path.Combine(folder, "progress.db");

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would make the folder's deletion fail.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Sixteen seconds leave a margin after the win at about 12 s, so the frames include the
    /// finish.
    /// </summary>
    private RunnerProcess.Result Race() =>
        RunnerProcess.Run(Win, "--scene", "Forest", "--save", SaveFile, "--seconds", "16", "--quit-at-end");

    [Fact]
    public void Records_and_ghosts_survive_a_second_process()
    {
        var first = Race();
        Assert.True(first.ExitCode == 0, first.Errors);
        var won = first.Frames.First(f => f.GetProperty("records").GetProperty("outcome").GetString() == "won").GetProperty("records");
        Assert.Equal("Forest/race1", won.GetProperty("course").GetString());
        double time = won.GetProperty("clock").GetDouble();
        // With an empty save the first win is also the best time, so the two must agree exactly.
        Assert.Equal(time, won.GetProperty("best").GetDouble());
        Assert.Equal(JsonValueKindNull, first.Frames[0].GetProperty("records").GetProperty("ghost").ValueKind);

        // the counter went on with the win; the next process races the same course again and sees the run
        SetCounter(1);
        var second = Race();
        Assert.True(second.ExitCode == 0, second.Errors);
        // Taken from the start of the run, long before its finish, so the best time and the ghost
        // can only come from the save file.
        var start = second.Frames[5].GetProperty("records");
        Assert.Equal(time, start.GetProperty("best").GetDouble());
        Assert.Equal("jeep1", start.GetProperty("ghost").GetString());
        Assert.DoesNotContain(second.Frames.SelectMany(f => f.GetProperty("log").EnumerateArray()), l => l.GetString()!.Contains("ghost"));
    }

    [Fact]
    public void A_damaged_records_table_is_moved_aside_and_a_damaged_ghost_skipped_while_progress_loads()
    {
        // The block closes the store before the raw connection and the runner open the same file.
        using (var store = new SqliteSaveStore(SaveFile))
        {
            store.SaveInt("coins", 4321);
            // The ghost's data stops right after the name, so there is no run in it to play back.
            store.Table(RecordKeeper.GhostTable).SetBlob("Forest/race1", "TDGH\u0001\u0005jeep1"u8);
        }

        // Without pooling, disposing the connection really closes the file before the runner opens
        // it.
        using (var raw = new SqliteConnection($"Data Source={SaveFile};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // A table under the records name, but with a seconds column where the record book
            // keeps its own text. Its 1.5 s would be an unbeatable best if it were ever taken
            // over.
            command.CommandText = "CREATE TABLE records (course TEXT, seconds REAL); INSERT INTO records VALUES ('Forest/race1', 1.5)";
            command.ExecuteNonQuery();
        }

        var run = Race();
        Assert.True(run.ExitCode == 0, run.Errors);
        // The damage is reported in the error text, yet the run still ends with exit code 0.
        Assert.Contains("records", run.Errors);
        // the finish logs its counter; the ghost says once why it was skipped
        var log = run.Frames.SelectMany(f => f.GetProperty("log").EnumerateArray()).Select(l => l.GetString()!).Where(l => l.Contains("ghost"));
        Assert.Contains("Forest/race1", Assert.Single(log));
        var won = run.Frames.First(f => f.GetProperty("records").GetProperty("outcome").GetString() == "won").GetProperty("records");
        // The real win takes about 12 s, so anything above 5 rules out the planted 1.5.
        Assert.True(won.GetProperty("best").GetDouble() > 5);

        using var after = new SqliteSaveStore(SaveFile);
        // At least, not exactly: the check allows for coins gained during the run.
        Assert.True(after.LoadInt("coins") >= 4321, "progress kept");
        Assert.True(new RecordBook(after).TryGet("Forest/race1", out _));
        Assert.True(after.Table(RecordKeeper.GhostTable).TryGetBlob("Forest/race1", out var ghost));
        // The finish has replaced the damaged ghost with one that reads, and on failure the
        // reader's own message is shown.
        Assert.True(StoredGhost.TryRead(ghost, out _, out var stored, out var problem), problem);
        Assert.NotNull(stored);
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;

    /// <summary>
    /// Sets the saved counter that picks the Forest course; 1 leads to Forest/race1. The store is
    /// disposed on return, so call this only between runs.
    /// </summary>
    private void SetCounter(int count)
    {
        using var store = new SqliteSaveStore(SaveFile);
        store.SaveInt("raceNum", count);
    }
}
