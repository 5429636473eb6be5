/*
 * Turns the argument list into exactly one of three outcomes: a DesktopOptions record, a text to
 * print, or an error line. Each option is a static field that carries the check of its own value,
 * and all of them are gathered in one command that Parse runs over the arguments. Rules that span
 * two options sit in Parse, where the order of the tests decides which answer wins. Nothing here
 * prints or exits; that is left to the caller. A new option needs a field, a place in the
 * command's list, a line in the usage text and an assignment in Parse.
 */
using System.CommandLine;
using System.Text.RegularExpressions;
using TorqueDash.Engine.Hosting;
using static TorqueDash.Engine.Hosting.CommandOptions;

namespace TorqueDash.Desktop.Cli;

/// <summary>The command line: options, or the one line that says what is wrong.</summary>
internal static partial class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Ranges and defaults are typed in by hand here, not taken from the option fields or
    /// DesktopOptions, so a changed limit or default has to be changed in this text as well.
    /// </summary>
    public const string Usage = """
        usage: torquedash [options]
          --width N            window width in pixels (320-7680, default 1280)
          --height N           window height in pixels (240-4320, default 720)
          --fullscreen         fullscreen for this launch (F11 or Alt+Enter switch)
          --windowed           a window for this launch
          --language CODE      en, de or es for this launch
          --scene NAME         open this scene instead of the start scene
          --trial COURSE       race a time trial of a course (Forest/race3, Desert/race2@5, CityFinal/city ...)
          --code CODE          race a share code's course, with its run as the ghost
          --watch CODE         watch a share code's run
          --couch COURSE       a couch race on COURSE (Forest/race2, Desert/race7, PartyModeForest/race1), lobby skipped
          --players N          players of the couch race, 1-4 (default 2; keys Space, Enter, Right Shift, numpad 0)
          --opponent           the computer opponent races the couch players too
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --frames N           frames to run before the screenshot or exit (1-100000000, default 60 with --screenshot)
          --save PATH          the save file (default: $TORQUEDASH_SAVE, else the user's data folder)
          --mute               no sound
          --no-shadows         draw without shadows for this launch (faster on slow machines)
          --stats              show the frame stats (fps, frame time, draws, physics); F3 shows and hides them
          --offline            report no network
          --content DIR        the content folder (default: the one beside the program)
          --app-id ID          the application identifier (default com.torquedash.game)
          --fps N              frames a second to aim at for this launch; 0 for as fast as possible (default: the settings', 120)
          --verbose            also write the game's log lines to standard error
          --version            the version, then exit
          --help               this text
        """;

    private static readonly Option<bool> help = Flag("--help", "-h");
    private static readonly Option<bool> version = Flag("--version");
    private static readonly Option<bool> verbose = Flag("--verbose");
    private static readonly Option<bool> fullscreen = Flag("--fullscreen");
    private static readonly Option<bool> windowed = Flag("--windowed");
    private static readonly Option<bool> mute = Flag("--mute");
    private static readonly Option<bool> noShadows = Flag("--no-shadows");
    private static readonly Option<bool> stats = Flag("--stats");
    private static readonly Option<bool> offline = Flag("--offline");
    /// <summary>
    /// The number options are nullable so that "not given" stays distinct from any number; Parse
    /// then falls back to the default, or passes the null on.
    /// </summary>
    private static readonly Option<long?> width = Whole("--width", 320, 7680, "a width in pixels");
    private static readonly Option<long?> height = Whole("--height", 240, 4320, "a height in pixels");
    private static readonly Option<long?> frames = Whole("--frames", 1, OptionValues.MaxFrames, "a number of frames");
    /// <summary>
    /// Zero is a real value here (as fast as possible), so only null can mean that the settings
    /// decide.
    /// </summary>
    private static readonly Option<long?> fps = Whole("--fps", 0, 1000, "frames a second");
    private static readonly Option<string?> scene = Text("--scene", "a scene name");
    private static readonly Option<string?> couch = Text("--couch", "a course such as Forest/race2");
    private static readonly Option<long?> players = Whole("--players", 1, 4, "a number of players");
    private static readonly Option<bool> opponent = Flag("--opponent");
    /// <summary>
    /// The check returns null to accept the value, or the whole error line to refuse it. Case is
    /// ignored, so "shot.PNG" passes; only the name is looked at, not whether the file can be
    /// written.
    /// </summary>
    private static readonly Option<string?> screenshot = Text("--screenshot", "a file name", shot =>
        shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"--screenshot needs a .png file name, got '{shot}'");
    private static readonly Option<string?> save = Text("--save", "a file path");
    /// <summary>
    /// Parsing serves only as a check: the parsed course is dropped and the options carry the text
    /// as typed, so whoever uses it has to parse it again.
    /// </summary>
    private static readonly Option<string?> trial = Text("--trial", "a course (Forest/race3)", name =>
        Game.Replays.TrialCourse.TryParse(name, out _, out var problem) ? null : "--trial: " + problem);
    private static readonly Option<string?> code = Text("--code", "a share code", text =>
        Game.Replays.ShareCode.TryDecode(text, out _, out var problem) ? null : "--code: " + problem);
    /// <summary>
    /// Stricter than --code: a share code that decodes but has no inputs is refused, since there is
    /// no run to watch, while --code accepts it for its course alone.
    /// </summary>
    private static readonly Option<string?> watch = Text("--watch", "a share code", text =>
        Game.Replays.ShareCode.TryDecode(text, out var run, out var problem) ? run!.HasInputs ? null : "--watch: the code holds a course, not a run" : "--watch: " + problem);
    /// <summary>
    /// The match is exact and case-sensitive: "de" passes, "DE" is refused.
    /// </summary>
    private static readonly Option<string?> language = Text("--language", "a language code (en, de, es)", code =>
        code is "en" or "de" or "es" ? null : $"--language needs en, de or es, got '{code}'");
    private static readonly Option<string?> content = Text("--content", "a folder");
    private static readonly Option<string?> appId = Text("--app-id", "an application identifier", id =>
        AppIdPattern().IsMatch(id) ? null : $"--app-id needs letters, digits, '.', '_' or '-', got '{id}'");

    /// <summary>
    /// Must stay below the option fields: static initialisers run in textual order, so an option
    /// declared further down would still be null in this list. Unmatched tokens are kept out of the
    /// parser's errors so that Parse can word that message itself.
    /// </summary>
    private static readonly Command command = new("torquedash")
    {
        TreatUnmatchedTokensAsErrors = false,
        Options = { help, version, verbose, fullscreen, windowed, language, mute, noShadows, stats, offline, width, height, frames, fps, scene, couch, players, opponent, screenshot, save, content, appId, trial, code, watch },
    };

    /// <summary>Parses the arguments. Exactly one of the results is set: options, a text to print (help, the version), or an error line.</summary>
    public static (DesktopOptions? Options, string? Print, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = command.Parse(args, Configuration);
        // Tested before the errors, so --help still prints the usage when another argument is
        // wrong, as in "--help --width 5".
        if (result.GetValue(help))
        {
            return (null, Usage, null);
        }

        if (result.GetValue(version))
        {
            return (null, Engine.Hosting.BuildVersion.Line("torquedash"), null);
        }

        // Only the first error is reported, to keep the answer to one line. Past this point every
        // value read has passed its own check.
        if (result.Errors.Count > 0)
        {
            return (null, null, result.Errors[0].Message);
        }

        // Stray words land here too: a bare "foo" is reported as an unknown option.
        if (result.UnmatchedTokens.Count > 0)
        {
            return (null, null, $"unknown option '{result.UnmatchedTokens[0]}' (try --help)");
        }

        // Asks whether --players was given, not what it holds, so "--players 2" without --couch is
        // refused even though 2 is the default.
        if (result.GetValue(couch) is null && (result.GetResult(players) is not null || result.GetValue(opponent)))
        {
            return (null, null, "--players and --opponent go with --couch COURSE");
        }

        if (result.GetValue(couch) is not null && result.GetValue(scene) is not null)
        {
            return (null, null, "give --scene or --couch, not both");
        }

        // A fresh instance supplies the fallbacks, so the defaults stay in DesktopOptions alone:
        // without --width the value is null and Width becomes 1280.
        var defaults = new DesktopOptions();
        var shot = result.GetValue(screenshot);
        // Frames depends on the screenshot: "--screenshot a.png" alone gives 60, adding "--frames
        // 10" gives 10, and with neither it stays null and the game runs until closed. Shadows is
        // false or null, never true, because the command line can only switch them off.
        return (new DesktopOptions
        {
            Width = (int?)result.GetValue(width) ?? defaults.Width,
            Height = (int?)result.GetValue(height) ?? defaults.Height,
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            Language = result.GetValue(language),
            Scene = result.GetValue(scene),
            Trial = result.GetValue(trial),
            Code = result.GetValue(code),
            Watch = result.GetValue(watch),
            Couch = result.GetValue(couch),
            Players = (int?)result.GetValue(players) ?? defaults.Players,
            Opponent = result.GetValue(opponent),
            Screenshot = shot,
            Frames = (int?)result.GetValue(frames) ?? (shot is null ? null : 60),
            SavePath = result.GetValue(save),
            Mute = result.GetValue(mute),
            Shadows = result.GetValue(noShadows) ? false : null,
            Stats = result.GetValue(stats),
            Offline = result.GetValue(offline),
            ContentRoot = result.GetValue(content),
            ApplicationId = result.GetValue(appId) ?? defaults.ApplicationId,
            TargetFps = (int?)result.GetValue(fps),
            Verbose = result.GetValue(verbose),
        }, null, null);
    }

    /// <summary>
    /// Anchored at both ends, so one character outside the set refuses the whole identifier; an
    /// empty one fails as well, since at least one character is required.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9._-]{1,200}$")]
    private static partial Regex AppIdPattern();
}
