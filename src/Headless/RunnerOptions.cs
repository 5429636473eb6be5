using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TorqueDash.Headless;

/// <summary>The runner's command line.</summary>
internal sealed class RunnerOptions
{
    public const string Usage =
        "usage: torquedash-headless [--scene NAME] [--script FILE|-] [--seed N] [--frames N | --seconds S]\n" +
        "                           [--save PATH] [--out FILE] [--quit-at-end] [--content DIR]\n" +
        "                           [--die-after-saves N] [--trial COURSE | --code CODE] [--code-out FILE]\n" +
        "see docs/runner.md for the script format and the output lines";

    // No response files ("@file" is just an unknown argument) and no bundling of short options.
    private static readonly ParserConfiguration configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    private static readonly Option<string?> scene = Text("--scene");
    private static readonly Option<string?> script = Text("--script");
    private static readonly Option<int?> seed = Whole("--seed", int.MinValue);
    private static readonly Option<int?> frames = Whole("--frames", 1);
    private static readonly Option<double?> seconds = Positive("--seconds");
    private static readonly Option<string?> save = Text("--save");
    private static readonly Option<string?> output = Text("--out");
    private static readonly Option<bool> quitAtEnd = Flag("--quit-at-end");
    private static readonly Option<string?> content = Text("--content");
    private static readonly Option<int?> dieAfterSaves = Whole("--die-after-saves", 0);
    private static readonly Option<string?> trial = Text("--trial");
    private static readonly Option<string?> code = Text("--code");
    private static readonly Option<string?> codeOut = Text("--code-out");
    private static readonly Option<bool> help = Flag("--help", "-h");

    private static readonly Command command = new("torquedash-headless")
    {
        TreatUnmatchedTokensAsErrors = false,
        Options = { scene, script, seed, frames, seconds, save, output, quitAtEnd, content, dieAfterSaves, trial, code, codeOut, help },
    };

    public string? Scene { get; private set; }

    public string? ScriptPath { get; private set; }

    public int Seed { get; private set; } = 1;

    public long? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public string? SavePath { get; private set; }

    public string? OutPath { get; private set; }

    public bool QuitAtEnd { get; private set; }

    public string? ContentRoot { get; private set; }

    /// <summary>Crash tests: the process kills itself right after this many save calls.</summary>
    public int? DieAfterSaves { get; private set; }

    public bool Help { get; private set; }

    /// <summary>A course to race as a time trial ("Forest/race3").</summary>
    public string? Trial { get; private set; }

    /// <summary>A share code whose run is replayed.</summary>
    public string? Code { get; private set; }

    /// <summary>Where the finished run's code is written.</summary>
    public string? CodeOut { get; private set; }

    /// <summary>Reads the arguments; the first thing wrong with them is thrown as a <see cref="UsageException"/>.</summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var result = command.Parse(args, configuration);
        if (result.Errors.Count > 0)
        {
            throw new UsageException(result.Errors[0].Message);
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            throw new UsageException($"unknown argument '{result.UnmatchedTokens[0]}'");
        }

        if (result.GetResult(frames) is not null && result.GetResult(seconds) is not null)
        {
            throw new UsageException("give --frames or --seconds, not both");
        }

        if ((result.GetResult(trial) is not null ? 1 : 0) + (result.GetResult(code) is not null ? 1 : 0) + (result.GetResult(scene) is not null ? 1 : 0) > 1)
        {
            throw new UsageException("give one of --scene, --trial and --code");
        }

        return new RunnerOptions
        {
            Trial = result.GetValue(trial),
            Code = result.GetValue(code),
            CodeOut = result.GetValue(codeOut),
            Scene = result.GetValue(scene),
            ScriptPath = result.GetValue(script),
            Seed = result.GetValue(seed) ?? 1,
            Frames = result.GetValue(frames),
            Seconds = result.GetValue(seconds),
            SavePath = result.GetValue(save),
            OutPath = result.GetValue(output),
            QuitAtEnd = result.GetValue(quitAtEnd),
            ContentRoot = result.GetValue(content),
            DieAfterSaves = result.GetValue(dieAfterSaves),
            Help = result.GetValue(help),
        };
    }

    // Arity zero: "--quit-at-end true" leaves "true" as an unknown argument instead of reading it as the flag's value.
    private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    private static Option<string?> Text(string name) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = result => Value(result, name),
    };

    private static Option<int?> Whole(string name, int min) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = result =>
        {
            var value = Value(result, name);
            if (value is null)
            {
                return null;
            }

            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
            {
                result.AddError(min == int.MinValue
                    ? $"{name} needs a whole number, not '{value}'"
                    : $"{name} needs a whole number of at least {min}, not '{value}'");
                return null;
            }

            return n;
        },
    };

    private static Option<double?> Positive(string name) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = result =>
        {
            var value = Value(result, name);
            if (value is null)
            {
                return null;
            }

            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
            {
                result.AddError($"{name} needs a positive number of seconds, not '{value}'");
                return null;
            }

            return s;
        },
    };

    /// <summary>
    /// The option's value, the last one when the option is repeated; a missing one is an error. Extra values
    /// after one option are left over as unknown arguments.
    /// </summary>
    private static string? Value(ArgumentResult result, string name)
    {
        int given = ((OptionResult)result.Parent!).IdentifierTokenCount;
        if (result.Tokens.Count > given)
        {
            result.OnlyTake(given);
        }

        if (result.Tokens.Count < given)
        {
            result.AddError($"{name} needs a value");
            return null;
        }

        return result.Tokens[^1].Value;
    }
}
