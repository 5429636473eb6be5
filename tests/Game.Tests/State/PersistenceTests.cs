/*
 * Checks that the game's static progress fields reach a save store and come back from it. Most
 * tests start the headless runner as a child process through RunnerProcess, change fields with
 * script lines, and read them back from the JSON frames of a second run on the same save path. The
 * others host the same small scene in this process with a store they can inspect, and reset the
 * shared static state first, which a child process has no need of. The keys table drives the
 * expectations, so its order and values matter to several tests.
 */
using TorqueDash.Engine.Services;
using TorqueDash.Engine.State;
using TorqueDash.Game.Race;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Tests.State;

/// <summary>Progress through a real SQLite file and real processes: save in one run, load in the next.</summary>
public class PersistenceTests
{
    /// <summary>
    /// One node is enough: the first component loads and saves the progress, the second lets a
    /// pending coin reward be paid during a step.
    /// </summary>
    private const string Progress = """
        [{ "name": "Progress", "components": [{ "type": "SaveLoadController" }, { "type": "CoinController" }] }]
        """;

    // every saved key, in save order, with its field and a value unlike the field's initial one
    private static readonly (string Key, string Field, string Value)[] keys =
    [
        ("carnum", "SwitchVehicle.carNum", "3"),
        ("coins", "CoinController.coins", "-1250"),
        ("boughtb1", "GameController.x1", "true"),
        ("boughtf1", "GameController.x2", "true"),
        ("boughtmj1", "GameController.x3", "true"),
        ("boughtmb1", "GameController.x4", "true"),
        ("upJeep", "GameController.upJeep", "1"),
        ("upBox", "GameController.upBoxTruck", "2"),
        ("upFiesta", "GameController.upFiesta", "3"),
        ("upMonsterJeep", "GameController.upMonsterJeep", "4"),
        ("upMonsterBox", "GameController.upMonsterBoxTruck", "5"),
        ("raceNum", "Finish.count", "6"),
        ("raceNum2", "Finish.desertCount", "7"),
        ("raceNum3", "Finish.brawlCount", "8"),
        ("raceNum4", "Finish.cityCount", "9"),
    ];

    /// <summary>
    /// Gives one script line per key, each closed by a newline so that further commands can be
    /// appended. The callback receives the key's index and its table value; passing the value
    /// through at "0" makes the first line "at 0 set SwitchVehicle.carNum 3".
    /// </summary>
    private static string SetAll(string at, Func<int, string, string> value) =>
        string.Concat(keys.Select((k, i) => $"at {at} set {k.Field} {value(i, k.Value)}\n"));

    [Theory]
    [InlineData("quit")]
    [InlineData("pause")]
    public void Progress_saved_in_one_process_is_back_in_the_next(string how)
    {
        using var fixture = new StateFixture(("progress", Progress));
        // Both runs share this save path, the only link between the two processes. At 60 frames a
        // second, 0.2 s is frame 12 and 0.25 s is frame 15, so the pause and the changes after it
        // both fall inside the 20 frames.
        string[] common = ["--content", fixture.Root, "--save", fixture.SavePath, "--frames", "20"];

        // the pause run ends without quit hooks, like a phone killing a backgrounded game; what changed after the pause is lost
        var script = SetAll("0", (_, v) => v) + (how == "quit" ? "at 0.2 quit\n" : "at 0.2 pause\n" + SetAll("0.25", (_, v) => v == "true" ? "false" : "77"));
        var first = RunnerProcess.Run(script, common);
        Assert.True(first.ExitCode == 0, first.Errors);

        var second = RunnerProcess.Run("", common);
        Assert.True(second.ExitCode == 0, second.Errors);
        // The second run has an empty script, so whatever its first frame shows was loaded when
        // the scene started.
        var loaded = second.Frames[0];
        foreach (var (_, field, value) in keys)
        {
            // A JSON true turns into the text "True", hence the lower-casing before it is compared
            // with the table's "true".
            Assert.Equal(value, loaded.State(field).ToString().ToLowerInvariant());
        }
    }

    [Fact]
    public void Resuming_saves_nothing_and_a_request_pending_at_a_pause_is_saved_at_the_next_one()
    {
        // The fields are static and outlive a test, so leftovers of an earlier one would otherwise
        // be counted as this one's progress.
        SharedState.ResetAll();
        using var fixture = new StateFixture(("progress", Progress));
        var store = new MemorySaveStore();
        var host = fixture.Host(store);
        host.Load("progress");
        host.Step();
        CoinController.coins = 100;
        // Marks a reward as due without paying it; the payment happens in a later step, so the
        // pause below comes in between.
        CoinController.coinFinish = true;

        // Pausing writes all 15 keys at once. Coins are stored as 100 because no step has run
        // since the reward was requested.
        host.Runtime.ApplicationPause(true);
        Assert.Equal(15, store.Writes.Count);
        Assert.Equal(100, store.LoadInt("coins"));

        // The count must stay at 15: a resume that saved would add another batch of writes.
        host.Runtime.ApplicationPause(false);
        Assert.Equal(15, store.Writes.Count);

        // This step pays the pending 750, taking the coins from 100 to 850; the quit then stores
        // the new sum.
        host.Step();
        Assert.Equal(850, CoinController.coins);
        host.Runtime.ApplicationQuit();
        Assert.Equal(850, store.LoadInt("coins"));
        // Each write is recorded as "key=value". Skipping the 15 of the pause leaves those of the
        // quit, and cutting at the first '=' leaves the keys, so this checks their number and
        // their order together.
        Assert.Equal(keys.Select(k => k.Key), store.Writes.Skip(15).Select(w => w[..w.IndexOf('=', StringComparison.Ordinal)]));
    }

    [Fact]
    public void A_save_killed_between_keys_leaves_earlier_keys_new_and_later_ones_old()
    {
        using var fixture = new StateFixture(("progress", Progress));
        string[] common = ["--content", fixture.Root, "--save", fixture.SavePath, "--frames", "5"];
        // Fills the file with the table's values through a regular quit, so that every key has an
        // old value to fall back on.
        var old = RunnerProcess.Run(SetAll("0", (_, v) => v) + "at 0.05 quit\n", common);
        Assert.True(old.ExitCode == 0, old.Errors);

        // the second run changes every value once its start has loaded the old ones, and dies right after the seventh save call
        const int Survived = 7;
        // The quit at the end starts the save, and the process dies partway through it. True flags
        // become false and numbers become 1000, so old and new differ for every key.
        var killed = RunnerProcess.Run(SetAll("0.03", (_, v) => v == "true" ? "false" : "1000"), [.. common, "--quit-at-end", "--die-after-saves", Survived.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        Assert.NotEqual(0, killed.ExitCode);

        // The child has ended by now, so the file can be opened here and read key by key.
        using var store = new SqliteSaveStore(fixture.SavePath);
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, _, value) = keys[i];
            // With seven survivors, indexes 0 to 6 (carnum to upJeep) hold new values: coins is
            // 1000. From index 7 on the old ones remain: upBox is still 2.
            var expected = i < Survived ? (value == "true" ? "false" : "1000") : value;
            // The table's text decides how a key is read: "true" marks a bool key, anything else
            // an int key. A load of the wrong type would not find the value.
            var stored = value == "true" ? store.LoadBool(key).ToString().ToLowerInvariant() : store.LoadInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(expected == stored, $"{key}: expected {expected}, stored {stored}");
        }
    }

    [Fact]
    public void A_damaged_save_file_is_kept_and_the_game_goes_on_from_initial_values()
    {
        using var fixture = new StateFixture(("progress", Progress));
        // The fixture only names the saves folder; it has to exist before a file can be planted in
        // it.
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.SavePath)!);
        var garbage = new byte[3000];
        // A fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);

        // a database by its header, damaged behind it (a file without the header is refused: ForeignSaveFileTests)
        "SQLite format 3\0"u8.CopyTo(garbage);
        File.WriteAllBytes(fixture.SavePath, garbage);

        var run = RunnerProcess.Run("at 0.05 set CoinController.coins 5\nat 0.1 quit\n", "--content", fixture.Root, "--save", fixture.SavePath, "--frames", "10");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("damaged", run.Errors);
        // Frame 0 comes before the script sets coins at 0.05 s, so it shows the initial values: no
        // coins, and race count 1 rather than 0.
        Assert.Equal(0, run.Frames[0].State("CoinController.coins").GetInt32());
        Assert.Equal(1, run.Frames[0].State("Finish.count").GetInt32());

        // Exactly one copy is set aside next to the save, byte for byte what was planted, so
        // nothing of the player's file is lost.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(fixture.SavePath)!, "progress.db.damaged-*"));
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The usual path holds a working database again, with the 5 coins saved by the quit.
        using var store = new SqliteSaveStore(fixture.SavePath);
        Assert.Equal(5, store.LoadInt("coins"));
    }

    // what may sit at the save path; the runner starts on each, says so in at most one line, and a file it could use keeps the run's coins
    [Theory]
    [InlineData("/dev/null", false)]
    [InlineData("fifo", false)]
    [InlineData("folder", false)]
    [InlineData("empty", true)]
    [InlineData("no unique key", true)]
    public void The_runner_starts_whatever_is_at_the_save_path(string kind, bool keeps)
    {
        using var fixture = new StateFixture(("progress", Progress));
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.SavePath)!);
        var path = fixture.SavePath;
        if (kind == "/dev/null")
        {
            path = kind;
        }
        else if (kind == "fifo")
        {
            // mkfifo returns 0 on success; checking it keeps a failed setup from passing as a
            // runner that coped.
            Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(path, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
        }
        else if (kind == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // A file of zero bytes counts as a new, empty database for SQLite, so this kind can be
            // used as it is.
            File.WriteAllBytes(path, []);
            if (kind == "no unique key")
            {
                // Without pooling, disposing the connection really closes the file before the
                // runner opens it.
                using var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
                raw.Open();
                using var create = raw.CreateCommand();
                // The columns are there, but no primary key or unique constraint, so the table
                // itself would accept two rows for one key.
                create.CommandText = "CREATE TABLE progress (key TEXT, type TEXT, value)";
                create.ExecuteNonQuery();
            }
        }

        string[] common = ["--content", fixture.Root, "--save", path, "--frames", "10"];
        var run = RunnerProcess.Run("at 0.05 set CoinController.coins 5\nat 0.1 quit\n", common);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 1, run.Errors);

        // Starts again on the same path without a script: 5 coins can only come from the file, and
        // 0 means that nothing was kept.
        var again = RunnerProcess.Run("", common);
        Assert.True(again.ExitCode == 0, again.Errors);
        Assert.Equal(keeps ? 5 : 0, again.Frames[0].State("CoinController.coins").GetInt32());
    }

    [Fact]
    public void A_key_of_the_wrong_type_is_missing_for_that_key_only()
    {
        SharedState.ResetAll();
        using var fixture = new StateFixture(("progress", Progress));
        Directory.CreateDirectory(Path.GetDirectoryName(fixture.SavePath)!);
        using var store = new SqliteSaveStore(fixture.SavePath);
        // Two keys get the wrong type (coins as a bool, boughtb1 as an int) and two the right one,
        // so one load shows both outcomes side by side.
        store.SaveBool("coins", true);
        store.SaveInt("boughtb1", 1);
        store.SaveInt("raceNum", 12);
        store.SaveBool("boughtf1", true);
        // Unlike the initial 0, so the check below can tell a field left alone from one
        // overwritten with a default.
        CoinController.coins = 40;

        var host = fixture.Host(store);
        host.Load("progress");
        host.Step();

        Assert.Equal(40, CoinController.coins);
        // The stored 1 is not converted to true; a bool key holding an int leaves the flag as it
        // was.
        Assert.False(GameController.x1);
        Assert.Equal(12, Finish.count);
        Assert.True(GameController.x2);
    }

    [Theory]
    [InlineData("at 1 jump start", "stdin:1: unknown command 'jump'")]
    [InlineData("# fine\nat 1 press start\nframe 0 press start", "stdin:3: frame needs a whole number")]
    [InlineData("at 1 set CoinController.coinz 5", "stdin:1: no shared game state field 'CoinController.coinz'")]
    [InlineData("at 1 set CoinController.coins lots", "stdin:1: CoinController.coins is a whole number")]
    [InlineData("at 1 axis Horizontal 2", "stdin:1: axis value must be a number from -1 to 1")]
    [InlineData("at 99 quit", "stdin:1: frame 5940 is after the end of the run (frame 10)")]
    public void A_bad_script_line_names_its_line_and_exits_2(string script, string message)
    {
        using var fixture = new StateFixture(("progress", Progress));
        var run = RunnerProcess.Run(script, "--content", fixture.Root, "--frames", "10");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        Assert.Empty(run.Frames);
    }
}
