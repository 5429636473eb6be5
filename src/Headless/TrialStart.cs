using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Game.Replays;
using TorqueDash.Game.Trial;

namespace TorqueDash.Headless;

/// <summary>
/// The runner's time trials: <c>--trial COURSE</c> races a course alone (the script drives), <c>--code CODE</c> replays
/// a shared run (no script needed), and <c>--code-out FILE</c> writes the finished run's code.
/// </summary>
internal static class TrialStart
{
    /// <summary>The run a code holds, or the course named; null when neither option was given. A bad value is a usage error.</summary>
    public static (TrialCourse Course, InputRun? Run)? Read(RunnerOptions options, ContentLibrary content)
    {
        if (options.Code is string code)
        {
            if (!ShareCode.TryDecode(code, out var run, out var problem))
            {
                throw new UsageException("--code: " + problem);
            }

            if (!run!.HasInputs)
            {
                return (run.Course, null);
            }

            if (!run.SameBuild(content))
            {
                Console.Error.WriteLine("torquedash-headless: the code's run was recorded by another build; it may not repeat here");
            }

            return (run.Course, run);
        }

        if (options.Trial is string name)
        {
            return TrialCourse.TryParse(name, out var course, out var problem)
                ? (course!, null)
                : throw new UsageException("--trial: " + problem);
        }

        return null;
    }

    /// <summary>Loads the course as a time trial: the garage first (progress loads there, as on the desktop), then the race.</summary>
    public static void Load(HeadlessHost host, ContentLibrary content, TrialCourse course, InputRun? run)
    {
        if (content.SceneNames.Contains("menu"))
        {
            host.Load("menu");
            host.Step();
        }

        if (run is not null)
        {
            TrialSession.Replaying(host.Runtime, run);
        }
        else
        {
            TrialSession.ForPlayer(host.Runtime, course);
        }

        host.Load(course.Scene);
    }

    /// <summary>Writes the code of the run raced in the scene (one line); false when no race ran.</summary>
    public static bool WriteCode(HeadlessHost host, string path)
    {
        var session = TrialSession.Of(host.Runtime);
        var trials = host.Runtime.All<TimeTrial>();
        for (int i = 0; i < trials.Count; i++)
        {
            var trial = trials[i];
            if (!trial.IsLive)
            {
                continue;
            }

            var run = trial.Run ?? (session is null ? null : trial.recorder.ToRun(session.Course, session.Vehicle, session.Upgrade));
            if (run is null)
            {
                return false;
            }

            try
            {
                File.WriteAllText(path, ShareCode.Encode(run) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new UsageException($"--code-out: cannot write '{path}': {e.Message}");
            }

            return true;
        }

        return false;
    }
}
