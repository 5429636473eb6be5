/*
 * Runs the real runner against files it did not write and checks which ones it takes as a save.
 * Foreign content must end the run before any frame and leave the folder untouched, while an empty
 * file or a database with the wrong tables must still lead to a working save. Each test case gets
 * its own folder, so the file counts see nothing from other cases.
 */
using Microsoft.Data.Sqlite;

namespace TorqueDash.Game.Tests.State;

/// <summary>A --save path that names somebody else's file: refused and left as it is; a save of ours, even damaged, is still handled.</summary>
public sealed class ForeignSaveFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-foreign-" + Guid.NewGuid().ToString("N"));

    public ForeignSaveFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The .db names show that content decides, not the extension; header-cut.db holds just 13 of
    /// the 16 bytes that open an SQLite file.
    /// </summary>
    public static TheoryData<string, byte[]> NotOurs => new()
    {
        { "notes.txt", "hi\n"u8.ToArray() },
        { "one-byte.db", [0x53] },
        { "header-cut.db", "SQLite format"u8.ToArray() },
        { "image.png", [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void A_file_that_is_not_a_save_is_refused_and_nothing_beside_it_is_made_or_moved(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);

        // a relative path that climbs out of the working folder and back in, as a typed one might
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, path);
        // The script changes the coins and quits at the end, so a runner that wrongly accepted the
        // file would have progress to write into it.
        var run = RunnerProcess.Run("at 0.05 set CoinController.coins 9\n", "--save", relative, "--frames", "5", "--quit-at-end");

        Assert.Equal(2, run.ExitCode);
        Assert.Empty(run.Frames);
        Assert.Contains("is not a save file", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The one remaining file must be the input: no database, journal or renamed copy beside
        // it.
        Assert.Equal([path], Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("damaged database")]
    public void An_empty_file_or_a_damaged_save_is_still_ours(string kind)
    {
        var path = Path.Combine(folder, "progress.db");
        File.WriteAllBytes(path, []);
        if (kind == "damaged database")
        {
            // SQLite takes the zero-length file as a new database, so this leaves a valid one
            // holding only an unrelated table. Without pooling, the file is closed before the
            // runner opens it.
            using (var c = new SqliteConnection($"Data Source={path};Pooling=false"))
            {
                c.Open();
                using var make = c.CreateCommand();
                make.CommandText = "CREATE TABLE other (x)";
                make.ExecuteNonQuery();
            }
        }

        var run = RunnerProcess.Run("at 0.05 set CoinController.coins 9\n", "--save", path, "--frames", "5", "--quit-at-end");
        Assert.True(run.ExitCode == 0, run.Errors);
        // A second launch proves that the 9 coins reached the disk, since its script sets nothing.
        var next = RunnerProcess.Run("", "--save", path, "--frames", "1");
        Assert.Equal(9, next.Frames[0].State("CoinController.coins").GetInt32());
        Assert.Equal(kind == "damaged database" ? 1 : 0, Directory.GetFiles(folder, "progress.db.damaged-*").Length);
    }
}
