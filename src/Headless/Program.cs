/*
 * Runs the command line from arguments to exit code. Main parses the options, opens the content,
 * picks the scene, reads the script and settles the number of frames, then builds the save store,
 * the host and the frame writer and hands them to a Runner. Bad input surfaces as an exception
 * caught at the end of Main, which prints one line and returns 2, while load and write failures
 * return 1 where they happen. A signal handler only sets a flag, which the Runner polls between
 * frames.
 */
using System.Runtime.InteropServices;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Game;
using TorqueDash.Game.Couch;

namespace TorqueDash.Headless;

/// <summary>
/// torquedash-headless: runs a scene with no window from a script of timed presses and writes one JSON
/// line per frame. Exit codes: 0 done, 1 the content or scene failed to load or the frame lines could not be
/// written, 2 a bad argument, script line or save path.
/// </summary>
internal static class Program
{
    /// <summary>Ticks per frame: a fixed 60 Hz frame.</summary>
    public const int FrameTicks = 10;

    /// <summary>
    /// Set by the signal handler on another thread and read by the run loop; volatile makes the
    /// loop see the change.
    /// </summary>
    private static volatile bool signalled;

    private static int Main(string[] args)
    {
        // Declared outside the try so that the finally block can release whichever of the two was
        // made before a failure.
        SqliteSaveStore? sqlite = null;
        SaveFileLock? saveLock = null;
        try
        {
            var options = RunnerOptions.Parse(args);
            if (options.Version)
            {
                Console.Out.WriteLine(BuildVersion.Line("torquedash-headless"));
                return 0;
            }

            if (options.Help)
            {
                Console.Out.WriteLine(RunnerOptions.Usage);
                return 0;
            }

            ContentLibrary content;
            try
            {
                content = GameAssembly.OpenContent(options.ContentRoot);
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine("torquedash-headless: " + e.Message);
                return 1;
            }

            var trial = TrialStart.Read(options, content);
            CouchCourse? couch = null;
            if (options.Couch is { } couchCourse)
            {
                couch = CouchCourse.TryParse(couchCourse, out var parsed, out var problem) ? parsed : throw new UsageException("--couch: " + MessageText.Cut(problem));
            }

            // The first one given wins: couch course, trial course, the scene option, then the
            // content's start scene. The check below applies to all four.
            var scene = couch?.Scene ?? trial?.Course.Scene ?? options.Scene ?? content.StartScene;
            if (!content.SceneNames.Contains(scene))
            {
                throw new UsageException($"--scene: no scene '{MessageText.Cut(scene)}' in the scene list ({string.Join(", ", content.SceneNames)})");
            }

            var script = ReadScript(options.ScriptPath);
            // An explicit length wins. Otherwise the run lasts 600 frames (10 s), or for a
            // replayed run half its last step plus 180 frames (3 s): step 1000 gives 680. A script
            // whose last command comes later extends it, which relies on the commands being in
            // frame order.
            long frames = options.Frames
                ?? options.SecondsFrames
                ?? Math.Max(trial?.Run is { } replayed ? replayed.LastStep / 2 + 180 : 600, script.Count > 0 ? script[^1].Frame : 0);
            // The default length already reaches the last command, so this catches a length given
            // by option that is too short for the script.
            var late = script.FirstOrDefault(c => c.Frame > frames);
            if (late is not null)
            {
                throw new UsageException($"{ScriptName(options.ScriptPath)}:{late.Line}: frame {late.Frame} is after the end of the run (frame {frames})");
            }

            // Without a save path, progress lives in memory and ends with the process.
            SaveStore store = new MemorySaveStore();
            if (options.SavePath is not null)
            {
                var savePath = SavePaths.Resolve(options.SavePath);
                void Log(string line) => Console.Error.WriteLine("torquedash-headless: " + line);
                // The lock is taken before the database is opened, so a save already in use is
                // refused before this process opens it.
                saveLock = SaveFileLock.Take(savePath, Log);
                sqlite = new SqliteSaveStore(savePath, Log);
                store = sqlite;
            }

            // Wraps whichever store was chosen; the database keeps its own variable so that it can
            // still be disposed.
            if (options.DieAfterSaves is int n)
            {
                store = new DyingSaveStore(store, n);
            }

            var host = new HeadlessHost(content, options.Seed, FrameTicks, store);
            if (couch is { } c)
            {
                CouchDirector.Begin(host.Runtime, CouchSetup.Plain(c, options.Players, opponent: options.Opponent));
            }

            try
            {
                // A null trial does not match this pattern, so a plain scene load follows.
                if (trial is var (course, run))
                {
                    TrialStart.Load(host, content, course, run);
                }
                else
                {
                    host.Load(scene);
                }
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine("torquedash-headless: " + e.Message);
                return 1;
            }

            // Opened only after the scene has loaded, because opening empties an existing file: a
            // failed load leaves earlier output as it was.
            using var writer = new FrameWriter(OpenOutput(options.OutPath), host, options.Poses);

            // Ctrl+C and SIGTERM end the run between frames with the quit hooks, so progress is saved
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            try
            {
                new Runner(host, script, frames, options.QuitAtEnd, writer, () => signalled).Run();
                // Flushing here, inside the try, turns a late write failure into exit code 1; left
                // to Dispose, it would be swallowed.
                writer.Flush();
            }
            catch (Exception e) when (e is OutputException or IOException)
            {
                Console.Error.WriteLine($"torquedash-headless: cannot write the frame lines to {(options.OutPath is null ? "standard output" : $"'{MessageText.Cut(options.OutPath)}'")}: {MessageText.Cut(e.Message, 200)}");
                return 1;
            }

            // Needs the finished run, so it comes after the Runner. Having no race to write gives
            // only a message, and the exit code stays 0.
            if (options.CodeOut is string codeOut && !TrialStart.WriteCode(host, codeOut))
            {
                Console.Error.WriteLine("torquedash-headless: --code-out: no race ran, so there is no run to write");
            }

            return 0;
        }
        catch (Exception e) when (e is UsageException or SavePathException or SaveInUseException)
        {
            // a value echoed back (a long script line or option) is cut to a readable line
            Console.Error.WriteLine("torquedash-headless: " + MessageText.Cut(e.Message, 300));
            return 2;
        }
        finally
        {
            // The database closes before the lock is released, so another process cannot take the
            // lock while this one still has the save open.
            sqlite?.Dispose();
            saveLock?.Dispose();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Cancelling the default action keeps the process alive until the Runner sees the flag and
        // runs the quit hooks.
        context.Cancel = true;
        signalled = true;
    }

    /// <summary>
    /// No path gives an empty script and "-" reads standard input. A file that cannot be read
    /// becomes a usage error, hence exit code 2.
    /// </summary>
    private static List<ScriptCommand> ReadScript(string? path)
    {
        if (path is null)
        {
            return new List<ScriptCommand>();
        }

        if (path == "-")
        {
            return Script.Parse(Console.In, ScriptName(path), FrameTicks);
        }

        try
        {
            using var reader = new StreamReader(path);
            return Script.Parse(reader, path, FrameTicks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--script: cannot read '{path}': {e.Message}");
        }
    }

    private static string ScriptName(string? path) => path == "-" ? "stdin" : path ?? "";

    private static Stream OpenOutput(string? path)
    {
        if (path is null)
        {
            return Console.OpenStandardOutput();
        }

        try
        {
            // Replaces an existing file, and lets other processes read it while the run is still
            // writing.
            return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"--out: cannot write '{MessageText.Cut(path)}': {e.Message}");
        }
    }
}
