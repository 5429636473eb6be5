using System.Runtime.InteropServices;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Services;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Game.Couch;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop;

/// <summary>torquedash: parse the command line, open the content and the save file, run the window until it closes.</summary>
internal static class Program
{
    private static volatile bool signalled;

    private static int Main(string[] args)
    {
        WindowStart.HoldBackRepeatedLines();
        RaylibLibrary.Register();
        WindowsConsole.UseParents();
        var (options, print, error) = CommandLine.Parse(args);
        if (print is not null)
        {
            Console.WriteLine(print);
            return 0;
        }

        if (options is null)
        {
            // a value echoed back (a 100,000-character --app-id) is cut to a readable line
            Console.Error.WriteLine("torquedash: " + MessageText.Cut(error, 300));
            return CommandLine.UsageError;
        }

        ContentLibrary content;
        try
        {
            content = Game.GameAssembly.OpenContent(options.ContentRoot is null ? null : Path.GetFullPath(options.ContentRoot));
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("torquedash: the content cannot be read: " + e.Message);
            return CommandLine.UsageError;
        }

        CouchCourse? couch = null;
        if (options.Couch is { } course)
        {
            if (!CouchCourse.TryParse(course, out var parsed, out var problem))
            {
                Console.Error.WriteLine("torquedash: --couch: " + MessageText.Cut(problem));
                return CommandLine.UsageError;
            }

            couch = parsed;
        }

        string scene = couch?.Scene ?? options.Scene ?? ((options.Trial ?? options.Code ?? options.Watch) is not null ? "menu" : content.StartScene);
        if (!content.SceneNames.Contains(scene))
        {
            Console.Error.WriteLine($"torquedash: --scene needs one of {string.Join(", ", content.SceneNames)}; got '{MessageText.Cut(scene)}'");
            return CommandLine.UsageError;
        }

        SaveFileLock saveLock;
        string savePath;
        try
        {
            saveLock = SaveStoreHandle.Lock(options, out savePath);
        }
        catch (SaveStoreException e)
        {
            Console.Error.WriteLine("torquedash: " + e.Message);
            return CommandLine.UsageError;
        }
        catch (SaveInUseException e)
        {
            // the first window keeps its file; this one says why it goes and leaves without touching it
            Console.Error.WriteLine("torquedash: " + e.Message);
            if (DisplayCheck.Problem() is null)
            {
                AlreadyRunningNotice.Show(options, content);
            }

            return 0;
        }

        using var log = OpenLog(options);
        var save = SaveStoreHandle.Open(savePath, saveLock);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using (save)
        {
            // checked after every argument, so a bad value is reported (exit 2) even where no window can open
            if (DisplayCheck.Problem() is { } displayProblem)
            {
                WindowStart.ShowLines();
                Console.Error.WriteLine("torquedash: " + displayProblem);
                return 1;
            }

            try
            {
                WindowStart.MayRestart = true;
                return Run(options, content, scene, save, log);
            }
            catch (DesktopException e)
            {
                WindowStart.ShowLines();
                Console.Error.WriteLine("torquedash: " + e.Message);
                return 1;
            }
            catch (DllNotFoundException e)
            {
                Console.Error.WriteLine("torquedash: " + RaylibLibrary.Missing(e));
                return 1;
            }
        }
    }

    private static int Run(DesktopOptions options, ContentLibrary content, string scene, SaveStoreHandle save, LogFile? log)
    {
        var settings = Settings.GameSettings.Load(save.Store.Table(Game.Settings.SettingKeys.Table), line => Console.Error.WriteLine("torquedash: " + line));
        using var app = new DesktopApp(options, content, parts => GameServices.Build(parts, save.Store, options, save.Folder), settings: settings, logFile: log);
        GameServices.Attach(app.Runtime);
        if (options.Couch is not null)
        {
            CouchCourse.TryParse(options.Couch, out var course, out _);
            app.Couch.BeginDefault(course, options.Players, options.Opponent);
        }

        if (!app.LoadFirstScene(scene) || !StartTrial(app, options))
        {
            return 1;
        }

        while (!app.ShouldClose && !signalled)
        {
            bool last = options.Frames is int n && app.FramesShown + 1 >= n;
            app.Frame(last ? options.Screenshot : null);
            if (last)
            {
                break;
            }
        }

        // closing the window, a quit button, Ctrl+C and SIGTERM all end here, so progress is saved
        app.RunQuitHooks();
        return 0;
    }

    /// <summary>The log beside the save file, with standard error copied into it; none when that folder takes no file.</summary>
    private static LogFile? OpenLog(DesktopOptions options)
    {
        string folder;
        try
        {
            folder = Path.GetDirectoryName(SavePaths.Resolve(options.SavePath))!;
        }
        catch (SavePathException)
        {
            // opening the save file says what is wrong with its path
            return null;
        }

        var log = LogFile.Open(folder, Console.Error);
        if (log is not null)
        {
            StandardErrorCopy.Install(log);
            log.Write($"{BuildVersion.Line("torquedash")} on {RuntimeInformation.OSDescription} ({RuntimeInformation.RuntimeIdentifier}); save folder {folder}");
        }

        return log;
    }

    // --trial, --code and --watch start from the garage (where the progress is loaded), as the player would
    private static bool StartTrial(DesktopApp app, DesktopOptions options)
    {
        Game.Replays.InputRun? run = null;
        if ((options.Code ?? options.Watch) is string text)
        {
            Game.Replays.ShareCode.TryDecode(text, out run, out _);
        }

        Game.Replays.TrialCourse? course = run?.Course;
        if (options.Trial is string name)
        {
            Game.Replays.TrialCourse.TryParse(name, out course, out _);
        }

        if (course is null)
        {
            return true;
        }

        app.Frame();
        if (options.Watch is not null)
        {
            Game.Trial.TrialSession.Replaying(app.Runtime, run!);
        }
        else
        {
            Game.Trial.TrialSession.ForPlayer(app.Runtime, course, run is { HasInputs: true } && run.SameBuild(app.Runtime.Content) ? run : null);
        }

        return app.Runtime.LoadSceneNow(course.Scene);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // the main loop notices between frames and quits properly
        context.Cancel = true;
        signalled = true;
    }
}
