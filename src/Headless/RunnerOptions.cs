/*
 * Turns the runner's arguments into one RunnerOptions value. The static Option fields say what
 * each switch accepts, command gathers them, and Parse reads the result, checks the combinations
 * that no single option can check, and copies the values into the properties. The setters are
 * private, so callers get a finished object they cannot change. Parse stops at the first problem
 * with a UsageException. A new option needs a field, a place in command's Options, a property and
 * a copy in Parse.
 */
using System.CommandLine;
using TorqueDash.Engine.Hosting;
using static TorqueDash.Engine.Hosting.CommandOptions;

namespace TorqueDash.Headless;

/// <summary>The runner's command line.</summary>
internal sealed class RunnerOptions
{
    /// <summary>
    /// Written by hand, not built from the options below, so a change to an option has to be
    /// repeated here.
    /// </summary>
    public const string Usage =
        "usage: torquedash-headless [--scene NAME] [--script FILE|-] [--seed N] [--frames N | --seconds S]\n" +
        "                           [--save PATH] [--out FILE] [--quit-at-end] [--content DIR]\n" +
        "                           [--die-after-saves N] [--trial COURSE | --code CODE] [--code-out FILE]\n" +
        "                           [--poses] [--version]\n" +
        "                           [--couch COURSE [--players N] [--opponent]]\n" +
        "see docs/runner.md for the script format and the output lines";

    private static readonly Option<string?> scene = Text("--scene", "a scene name");
    private static readonly Option<string?> script = Text("--script", "a file name or -");
    /// <summary>
    /// The limits are those of int although the option holds a long; the cast to int in Parse
    /// relies on that.
    /// </summary>
    private static readonly Option<long?> seed = Whole("--seed", int.MinValue, int.MaxValue, "a whole number");
    private static readonly Option<long?> frames = Counted("--frames", OptionValues.Frames);
    /// <summary>
    /// The lambda passes Program.FrameTicks along, so the option's value is already a count of
    /// frames when Parse reads it, not a number of seconds.
    /// </summary>
    private static readonly Option<long?> seconds = Counted("--seconds", (name, text, out n) => OptionValues.Seconds(name, text, Program.FrameTicks, out n));
    private static readonly Option<string?> save = Text("--save", "a file path");
    private static readonly Option<string?> output = Text("--out", "a file path");
    private static readonly Option<bool> quitAtEnd = Flag("--quit-at-end");
    private static readonly Option<string?> content = Text("--content", "a folder");
    /// <summary>
    /// 0 is an accepted value, so "not given" has to stay null and must not be folded into 0.
    /// </summary>
    private static readonly Option<long?> dieAfterSaves = Whole("--die-after-saves", 0, int.MaxValue, "a number of saves");
    private static readonly Option<string?> trial = Text("--trial", "a course (SCENE/raceN)");
    private static readonly Option<string?> code = Text("--code", "a share code");
    private static readonly Option<string?> codeOut = Text("--code-out", "a file path");
    private static readonly Option<string?> couch = Text("--couch", "a course (SCENE/raceN)");
    /// <summary>
    /// Nullable although Players has a default: Parse must tell "--players 2" from no --players at
    /// all.
    /// </summary>
    private static readonly Option<long?> players = Whole("--players", 1, 4, "a number of players, 1 to 4");
    private static readonly Option<bool> opponent = Flag("--opponent");
    private static readonly Option<bool> poses = Flag("--poses");
    private static readonly Option<bool> help = Flag("--help", "-h");
    private static readonly Option<bool> version = Flag("--version");

    /// <summary>
    /// Has to stay below the option fields: static initializers run in the order of the text, and
    /// an option declared later would still be null here. Unmatched tokens are not errors to the
    /// library, so they reach Parse, which words the message itself. An option left out of Options
    /// would be turned away there as unknown.
    /// </summary>
    private static readonly Command command = new("torquedash-headless")
    {
        TreatUnmatchedTokensAsErrors = false,
        Options = { scene, script, seed, frames, seconds, save, output, quitAtEnd, content, dieAfterSaves, trial, code, codeOut, couch, players, opponent, poses, help, version },
    };

    public string? Scene { get; private set; }

    public string? ScriptPath { get; private set; }

    public int Seed { get; private set; } = 1;

    /// <summary>
    /// Null without --frames. Parse lets at most one of Frames and SecondsFrames be set; both are
    /// null when no length was given.
    /// </summary>
    public long? Frames { get; private set; }

    /// <summary>The length given by --seconds, rounded up to whole frames.</summary>
    public long? SecondsFrames { get; private set; }

    public string? SavePath { get; private set; }

    public string? OutPath { get; private set; }

    public bool QuitAtEnd { get; private set; }

    public string? ContentRoot { get; private set; }

    /// <summary>Crash tests: the process kills itself right after this many save calls.</summary>
    public int? DieAfterSaves { get; private set; }

    /// <summary>A couch race on this course ("Forest/race2"), the lobby skipped.</summary>
    public string? Couch { get; private set; }

    /// <summary>Players of the couch race, 1 to 4.</summary>
    public int Players { get; private set; } = 2;

    /// <summary>The computer opponent races the couch players too.</summary>
    public bool Opponent { get; private set; }

    /// <summary>
    /// Set only if the rest of the command line passes the checks in Parse, unlike Version, which
    /// is answered before them.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Each frame line carries every moving body's exact pose.</summary>
    public bool Poses { get; private set; }

    /// <summary>A course to race as a time trial ("Forest/race3").</summary>
    public string? Trial { get; private set; }

    /// <summary>A share code whose run is replayed.</summary>
    public string? Code { get; private set; }

    /// <summary>Where the finished run's code is written.</summary>
    public string? CodeOut { get; private set; }

    /// <summary>Print the version and exit (whatever else the command line says).</summary>
    public bool Version { get; private set; }

    /// <summary>Reads the arguments; the first thing wrong with them is thrown as a <see cref="UsageException"/>.</summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var result = command.Parse(args, Configuration);
        // Comes before the error checks so that --version is answered even beside a bad argument.
        // The other properties keep their defaults.
        if (result.GetValue(version))
        {
            return new RunnerOptions { Version = true };
        }

        if (result.Errors.Count > 0)
        {
            throw new UsageException(result.Errors[0].Message);
        }

        // Only the first stray token is named: "--sede 5" leaves two, "--sede" and "5", and the
        // message shows "--sede".
        if (result.UnmatchedTokens.Count > 0)
        {
            throw new UsageException($"unknown argument '{result.UnmatchedTokens[0]}'");
        }

        // GetResult asks whether the option was on the command line, whatever its value.
        if (result.GetResult(frames) is not null && result.GetResult(seconds) is not null)
        {
            throw new UsageException("give --frames or --seconds, not both");
        }

        // Counts how many of the three were given; 0 and 1 pass. "--trial A --code B" makes 2 and
        // is refused.
        if ((result.GetResult(trial) is not null ? 1 : 0) + (result.GetResult(code) is not null ? 1 : 0) + (result.GetResult(scene) is not null ? 1 : 0) > 1)
        {
            throw new UsageException("give one of --scene, --trial and --code");
        }

        // Must be asked of the parse result: once Players has been filled with its default of 2,
        // nothing shows whether the user typed it.
        if (result.GetValue(couch) is null && (result.GetResult(players) is not null || result.GetValue(opponent)))
        {
            throw new UsageException("--players and --opponent go with --couch COURSE");
        }

        // The ?? chain is non-null as soon as one of the three was given; the count above has
        // already ruled out two.
        if (result.GetResult(couch) is not null && (result.GetResult(scene) ?? result.GetResult(trial) ?? (object?)result.GetResult(code)) is not null)
        {
            throw new UsageException("give --couch or one of --scene, --trial and --code, not both");
        }

        // Options that were not given come back as null and stay null, except seed and players,
        // which fall back to 1 and 2, the same values as the property initializers; keep each pair
        // equal. The casts to int lose nothing because the options were declared with limits
        // inside int.
        return new RunnerOptions
        {
            Trial = result.GetValue(trial),
            Code = result.GetValue(code),
            CodeOut = result.GetValue(codeOut),
            Scene = result.GetValue(scene),
            ScriptPath = result.GetValue(script),
            Seed = (int)(result.GetValue(seed) ?? 1),
            Frames = result.GetValue(frames),
            SecondsFrames = result.GetValue(seconds),
            SavePath = result.GetValue(save),
            OutPath = result.GetValue(output),
            QuitAtEnd = result.GetValue(quitAtEnd),
            ContentRoot = result.GetValue(content),
            DieAfterSaves = (int?)result.GetValue(dieAfterSaves),
            Couch = result.GetValue(couch),
            Players = (int?)result.GetValue(players) ?? 2,
            Opponent = result.GetValue(opponent),
            Poses = result.GetValue(poses),
            Help = result.GetValue(help),
        };
    }
}
