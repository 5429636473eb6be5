using System.Globalization;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>
/// One Desert course a day, from the calendar date alone: the same on every computer, offline too. The date picks the
/// course variant and is the seed the land and the kicker are drawn from.
/// </summary>
public static class CourseOfTheDay
{
    private static readonly DateOnly epoch = new(2000, 1, 1);

    /// <summary>The course of a date.</summary>
    public static TrialCourse For(DateOnly date)
    {
        int day = date.DayNumber - epoch.DayNumber;

        // a fixed integer mix (not the runtime's string hash, which changes from run to run)
        uint mixed = (uint)day * 2654435761u;
        mixed ^= mixed >> 15;
        int race = 1 + (int)(mixed % (uint)TrialCourse.RaceCounts[1]);
        return new TrialCourse("Desert", race, day);
    }

    /// <summary>Today's course, by the computer's own calendar.</summary>
    public static TrialCourse Today() => For(DateOnly.FromDateTime(DateTime.Now));

    /// <summary>The records key of a date's best: "day/2026-12-30".</summary>
    public static string RecordKey(DateOnly date) => "day/" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The date a course of the day was drawn for, if it is one.</summary>
    public static DateOnly? DateOf(TrialCourse course)
    {
        if (course.Scene != "Desert" || course.Seed < 0 || course.Seed > 100000)
        {
            return null;
        }

        var date = epoch.AddDays(course.Seed);
        return For(date) == course ? date : null;
    }
}
