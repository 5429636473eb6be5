using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Records;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Trial;

/// <summary>Where a trial course's best time and best run are kept.</summary>
public static class TrialTimes
{
    /// <summary>
    /// The records key of a trial course: its career course's own key where the two are one course (every Forest,
    /// Party, City and quarry course); "trial:" and the course where a seed draws the land (the Desert), and "day/"
    /// and the date for the course of the day, which keeps its own best.
    /// </summary>
    public static string Key(TrialCourse course)
    {
        if (CourseOfTheDay.DateOf(course) is { } date)
        {
            return CourseOfTheDay.RecordKey(date);
        }

        return course.Drawn || course.Seed != TrialCourse.DefaultSeed ? "trial:" + course : course.ToString();
    }

    /// <summary>The course's best run; null with the reason when there is none or it does not read.</summary>
    public static InputRun? StoredRun(GameRuntime runtime, TrialCourse course, out string problem)
    {
        var table = runtime.Services.SaveStore.Table(RecordKeeper.GhostTable);
        var bytes = table.BlobOfAtMost(TimeTrial.RunPrefix + course, InputRun.MaxBytes, out var refused);
        if (bytes is null && refused is null)
        {
            problem = "No run of this course yet: race it first";
            return null;
        }

        string why = refused ?? "";
        InputRun? run = null;
        if (bytes is null || !InputRun.TryRead(bytes, out run, out why))
        {
            runtime.Services.DebugLog.Log($"run of {course} skipped: {why}");
            problem = "The stored run of this course is damaged";
            return null;
        }

        problem = "";
        return run;
    }
}
