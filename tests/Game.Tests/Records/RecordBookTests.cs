/*
 * Covers the rules for keeping best times and medals, and the reading of medal times from JSON.
 * RecordBook is tested over an in-memory store, through its own calls and through the raw text in
 * its table. MedalTimes is tested with temporary files, where damage must yield no medals and a
 * single log line, and with the shipped file, which must hold an entry for every course key that
 * ShippedCourses lists. Times are whole ticks, 600 to the second, while the medal file is in
 * seconds.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Records;
using TipIds = TorqueDash.Game.Tips.Tips;

namespace TorqueDash.Game.Tests.Records;

/// <summary>Best times and medals in the records table, and the medal times from the content.</summary>
public sealed class RecordBookTests
{
    // finishes on one course, in order: (ticks, medal earned) -> whether each was a new best; then the record kept
    [Theory]
    [InlineData("1000 none", "T", 1000, Medal.None)]
    [InlineData("1000 bronze, 900 silver", "TT", 900, Medal.Silver)]
    [InlineData("900 silver, 1000 bronze", "TF", 900, Medal.Silver)]
    [InlineData("900 silver, 900 silver", "TF", 900, Medal.Silver)]
    [InlineData("900 gold, 850 silver", "TT", 850, Medal.Gold)]
    [InlineData("1200 none, 1100 bronze, 1150 none", "TTF", 1100, Medal.Bronze)]
    public void A_best_time_is_kept_only_when_beaten_and_the_best_medal_stays(string finishes, string newBests, long ticks, Medal medal)
    {
        var book = new RecordBook(new MemorySaveStore());
        var runs = finishes.Split(", ").Select(f => f.Split(' ')).Select(p => (long.Parse(p[0]), Medals.Parse(p[1]))).ToList();
        // Submits in the order written, because Concat walks the lazy query once from front to
        // back; each result depends on the finishes before it.
        string got = string.Concat(runs.Select(r => book.Submit("Forest/race1", r.Item1, r.Item2) ? "T" : "F"));
        Assert.Equal(newBests, got);
        Assert.True(book.TryGet("Forest/race1", out var record));
        Assert.Equal(new RecordBook.Record(ticks, medal), record);
        // A finish on one course must leave its neighbour without a record.
        Assert.False(book.TryGet("Forest/race2", out _));
    }

    /// <summary>
    /// Covers empty text, a time that is no number, negative and zero times, and a leading space
    /// before an otherwise good record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fast gold")]
    [InlineData("-5 gold")]
    [InlineData("0 silver")]
    [InlineData(" 900 gold")]
    public void A_record_that_does_not_read_is_no_record_and_the_next_finish_replaces_it(string stored)
    {
        var store = new MemorySaveStore();
        store.Table(RecordBook.TableName).SetText("Desert/race2/spawn1/j3", stored);
        var book = new RecordBook(store);
        Assert.False(book.TryGet("Desert/race2/spawn1/j3", out _));
        // A slow finish without a medal still counts as a new best, since the unreadable text
        // leaves nothing to beat.
        Assert.True(book.Submit("Desert/race2/spawn1/j3", 5000, Medal.None));
        Assert.True(store.Table(RecordBook.TableName).TryGetText("Desert/race2/spawn1/j3", out var now));
        // The stored form is the ticks, one space and the medal's name in lower case.
        Assert.Equal("5000 none", now);
    }

    [Fact]
    public void Medals_are_counted_per_mode_and_tips_are_flags_beside_them()
    {
        var book = new RecordBook(new MemorySaveStore());
        book.Submit("Forest/race1", 100, Medal.Gold);
        book.Submit("Forest/race2", 100, Medal.Gold);
        book.Submit("Forest/race5", 100, Medal.Author);
        book.Submit("Forest/race3", 100, Medal.Bronze);
        book.Submit("Forest/race4", 100, Medal.None);
        // ForestNight begins with the same letters as Forest but is a separate mode, so its silver
        // must not appear in Forest's counts.
        book.Submit("ForestNight/race1", 100, Medal.Silver);
        book.Submit("Desert/race1/spawn2/j21", 100, Medal.Silver);
        book.MarkSeen(TipIds.JumpTip);
        // Gold is the second number and silver the third; the outer two are both 1 here, from one
        // author and one bronze medal. The race finished with Medal.None is not counted, nor is
        // the tip marked as seen.
        Assert.Equal((1, 2, 0, 1), book.MedalsIn("Forest"));
        Assert.Equal((0, 0, 1, 0), book.MedalsIn("Desert"));
        Assert.True(book.HasSeen(TipIds.JumpTip));
        Assert.False(book.HasSeen(TipIds.DriveTip));
    }

    // author 9 s, gold 10 s, silver 11 s, bronze 12 s: a time at a medal's time earns it
    [Theory]
    [InlineData(5000, Medal.Author)]
    [InlineData(5400, Medal.Author)]
    [InlineData(5401, Medal.Gold)]
    [InlineData(6000, Medal.Gold)]
    [InlineData(6001, Medal.Silver)]
    [InlineData(6600, Medal.Silver)]
    [InlineData(6601, Medal.Bronze)]
    [InlineData(7200, Medal.Bronze)]
    [InlineData(7201, Medal.None)]
    public void Medals_follow_their_times(long ticks, Medal medal)
    {
        // At 600 ticks a second the 9 s limit is 5400 ticks, so 5400 earns author and 5401 falls
        // to gold. The 12.0 shows that a limit may be written with a decimal point.
        using var file = new TempFile("""{ "courses": { "Forest/race1": [9, 10, 11, 12.0] } }""");
        var times = MedalTimes.Read(file.Path, new RecordingDebugLog());
        Assert.Equal(medal, times.MedalFor("Forest/race1", ticks));
        // A course missing from the file earns no medal, whatever the time.
        Assert.Equal(Medal.None, times.MedalFor("Forest/race2", ticks));
    }

    /// <summary>
    /// After broken JSON and a wrong top-level name come faults inside a course: times falling
    /// instead of rising, an author time slower than gold, three times instead of four, a time
    /// given as a string, and a zero.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "course": {} }""")]
    [InlineData("""{ "courses": { "Forest/race1": [12, 11, 10, 9] } }""")]
    [InlineData("""{ "courses": { "Forest/race1": [10.5, 10, 11, 12] } }""")]
    [InlineData("""{ "courses": { "Forest/race1": [10, 11, 12] } }""")]
    [InlineData("""{ "courses": { "Forest/race1": ["9", 10, 11, 12] } }""")]
    [InlineData("""{ "courses": { "Forest/race1": [0, 10, 11, 12] } }""")]
    public void A_damaged_medals_file_gives_no_medals_and_one_line(string text)
    {
        using var file = new TempFile(text);
        var log = new RecordingDebugLog();
        var times = MedalTimes.Read(file.Path, log);
        // One tick would beat any positive limit, so Medal.None here means that the damaged times
        // were not used.
        Assert.Equal(Medal.None, times.MedalFor("Forest/race1", 1));
        Assert.Contains(file.Path, Assert.Single(log.Lines));
    }

    [Fact]
    public void The_shipped_medal_times_cover_every_course_of_the_counted_modes()
    {
        var log = new RecordingDebugLog();
        var times = MedalTimes.Read(Path.Combine(ContentLibrary.DefaultRoot, MedalTimes.FileName), log);
        // A damaged file is reported in the log, so an empty log shows that the shipped one was
        // read whole.
        Assert.Empty(log.Lines);
        // Gathers the missing keys first, so a failure names all of them and not just the first.
        var missing = new List<string>();
        foreach (var key in ShippedCourses())
        {
            if (!times.TryGet(key, out _))
            {
                missing.Add(key);
            }
        }

        Assert.Empty(missing);
    }

    /// <summary>
    /// Lists the keys as records and medal times spell them, 178 in all: 11 Forest, 15
    /// PartyModeForest, 150 Desert and two single courses. A course added to one of these modes
    /// needs its key here, or its medal times go unchecked.
    /// </summary>
    private static IEnumerable<string> ShippedCourses()
    {
        for (int k = 1; k <= 11; k++)
        {
            yield return "Forest/race" + k;
        }

        for (int k = 1; k <= 15; k++)
        {
            yield return "PartyModeForest/race" + k;
            // Each Desert layout has its own five jumps, so a race gives 2 x 5 = 10 keys; a spawn1
            // course with j21 does not occur.
            foreach (var (layout, jumps) in new[] { ("spawn1", new[] { "j1", "j2", "j3", "j4", "j5" }), ("spawn2", new[] { "j21", "j22", "j23", "j24", "j25" }) })
            {
                foreach (var jump in jumps)
                {
                    yield return $"Desert/race{k}/{layout}/{jump}";
                }
            }
        }

        yield return "CityFinal/city";
        yield return "race1backup/quarry";
    }

    private sealed class TempFile : IDisposable
    {
        public TempFile(string text)
        {
            // The random name keeps tests that run at the same time from sharing a file.
            // System.IO.Path is written out because the Path property below hides it inside this
            // class.
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "td-medals-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(Path, text);
        }

        public string Path { get; }

        public void Dispose() => File.Delete(Path);
    }
}
