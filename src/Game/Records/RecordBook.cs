using System.Globalization;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Game.Records;

/// <summary>
/// Best times and medals per course, and the one-time tips already shown, in the save file's "records" table.
/// A course's value is its best time in ticks from "Go!" and the best medal won there ("10690 gold"); a tip's key
/// starts with "tip:". A value that does not read counts as no record, and the next finish writes over it. So does
/// a time no finish can have made: under half the course's author time, or over an hour. Either is one line in the log.
/// </summary>
public sealed class RecordBook
{
    public const string TableName = "records";
    private const string TipPrefix = "tip:";
    private const string DatePrefix = "date:";

    /// <summary>The longest best time kept, in ticks: an hour.</summary>
    public const long MaxTicks = 3600L * GameTime.TicksPerSecond;

    private readonly SaveTable table;
    private readonly MedalTimes? times;
    private readonly DebugLog? log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <param name="times">The courses' medal times, for the shortest believable best time; none for no such check.</param>
    /// <param name="log">Where a dropped record is told, once per course.</param>
    public RecordBook(SaveStore store, MedalTimes? times = null, DebugLog? log = null)
    {
        table = store.Table(TableName);
        this.times = times;
        this.log = log;
    }

    /// <summary>A course's record: its best time in ticks and the best medal won on it.</summary>
    public readonly record struct Record(long Ticks, Medal Medal);

    public bool TryGet(string course, out Record record)
    {
        record = default;
        if (!table.TryGetText(course, out var text))
        {
            return false;
        }

        int space = text.IndexOf(' ');
        string ticks = space < 0 ? text : text[..space];
        string medal = space < 0 ? "none" : text[(space + 1)..];
        if (!long.TryParse(ticks, NumberStyles.None, CultureInfo.InvariantCulture, out long t) || t <= 0 || Medals.Name(Medals.Parse(medal)) != medal)
        {
            Drop(course, text, "does not read as ticks and a medal");
            return false;
        }

        long shortest = times is not null && times.TryGet(course, out var medals) ? medals.Author / 2 : 1;
        if (t < shortest || t > MaxTicks)
        {
            Drop(course, text, t > MaxTicks ? "is over an hour" : "is under half the course's author time");
            return false;
        }

        record = new Record(t, Medals.Parse(medal));
        return true;
    }

    // one line per course and book: a record is read more than once a race
    private void Drop(string course, string text, string why)
    {
        if (reported.Add(course))
        {
            log?.Log($"records: the best time of {MessageText.Cut(course, 200)} ('{MessageText.Cut(text, 200)}') {why}; dropped");
        }
    }

    /// <summary>
    /// A finish on the course: keeps the time when it beats the record (or there is none) and the medal when it is
    /// better than the one held. Returns whether the time is a new best.
    /// </summary>
    public bool Submit(string course, long ticks, Medal medal)
    {
        bool had = TryGet(course, out var old);
        bool faster = !had || ticks < old.Ticks;
        var kept = new Record(faster ? ticks : old.Ticks, had && old.Medal > medal ? old.Medal : medal);
        if (!had || kept != old)
        {
            table.SetText(course, kept.Ticks.ToString(CultureInfo.InvariantCulture) + " " + Medals.Name(kept.Medal));
        }

        return faster;
    }

    /// <summary>The day a course's best time was set ("date:" keys hold it); false when it is not known.</summary>
    public bool TryGetDate(string course, out DateOnly date)
    {
        date = default;
        return table.TryGetText(DatePrefix + course, out var text) &&
            DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    /// <summary>Notes the day a course's best time was set.</summary>
    public void SetDate(string course, DateOnly date) => table.SetText(DatePrefix + course, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>Every course with a record: the keys that are not tips or dates.</summary>
    public List<string> Courses()
    {
        var list = new List<string>();
        foreach (var key in table.Keys())
        {
            if (!key.StartsWith(TipPrefix, StringComparison.Ordinal) && !key.StartsWith(DatePrefix, StringComparison.Ordinal) && TryGet(key, out _))
            {
                list.Add(key);
            }
        }

        return list;
    }

    /// <summary>Medals won on the courses of a scene: (author, gold, silver, bronze).</summary>
    public (int Author, int Gold, int Silver, int Bronze) MedalsIn(string scene)
    {
        int author = 0, gold = 0, silver = 0, bronze = 0;
        string prefix = scene + "/";
        foreach (var key in table.Keys())
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && TryGet(key, out var r))
            {
                author += r.Medal == Medal.Author ? 1 : 0;
                gold += r.Medal == Medal.Gold ? 1 : 0;
                silver += r.Medal == Medal.Silver ? 1 : 0;
                bronze += r.Medal == Medal.Bronze ? 1 : 0;
            }
        }

        return (author, gold, silver, bronze);
    }

    public bool HasSeen(string tip) => table.TryGetText(TipPrefix + tip, out _);

    public void MarkSeen(string tip) => table.SetText(TipPrefix + tip, "shown");
}
