using System.Globalization;

namespace TorqueDash.Headless;

/// <summary>The runner's command line.</summary>
internal sealed class RunnerOptions
{
    public const string Usage =
        "usage: torquedash-headless [--scene NAME] [--script FILE|-] [--seed N] [--frames N | --seconds S]\n" +
        "                           [--save PATH] [--out FILE] [--quit-at-end] [--content DIR]\n" +
        "                           [--die-after-saves N]\n" +
        "see docs/runner.md for the script format and the output lines";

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

    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunnerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--scene":
                    o.Scene = Value(args, ref i);
                    break;
                case "--script":
                    o.ScriptPath = Value(args, ref i);
                    break;
                case "--seed":
                    o.Seed = Int(args, ref i, int.MinValue);
                    break;
                case "--frames":
                    o.Frames = Int(args, ref i, 1);
                    break;
                case "--seconds":
                    var s = Value(args, ref i);
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || double.IsInfinity(seconds))
                    {
                        throw new UsageException($"--seconds needs a positive number of seconds, not '{s}'");
                    }

                    o.Seconds = seconds;
                    break;
                case "--save":
                    o.SavePath = Value(args, ref i);
                    break;
                case "--out":
                    o.OutPath = Value(args, ref i);
                    break;
                case "--quit-at-end":
                    o.QuitAtEnd = true;
                    break;
                case "--content":
                    o.ContentRoot = Value(args, ref i);
                    break;
                case "--die-after-saves":
                    o.DieAfterSaves = Int(args, ref i, 0);
                    break;
                case "-h":
                case "--help":
                    o.Help = true;
                    break;
                default:
                    throw new UsageException($"unknown argument '{arg}'");
            }
        }

        if (o.Frames is not null && o.Seconds is not null)
        {
            throw new UsageException("give --frames or --seconds, not both");
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count)
        {
            throw new UsageException($"{args[i]} needs a value");
        }

        return args[++i];
    }

    private static int Int(IReadOnlyList<string> args, ref int i, int min)
    {
        var name = args[i];
        var s = Value(args, ref i);
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            throw new UsageException(min == int.MinValue
                ? $"{name} needs a whole number, not '{s}'"
                : $"{name} needs a whole number of at least {min}, not '{s}'");
        }

        return v;
    }
}
