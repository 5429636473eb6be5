using System.Globalization;
using System.Text.RegularExpressions;

namespace TorqueDash.Desktop.Cli;

/// <summary>The command line: options, or the one line that says what is wrong.</summary>
internal static partial class CommandLine
{
    /// <summary>Exit code for a bad command line.</summary>
    public const int UsageError = 2;

    public const string Usage = """
        usage: torquedash [options]
          --width N            window width in pixels (320-7680, default 1280)
          --height N           window height in pixels (240-4320, default 720)
          --fullscreen         start in fullscreen
          --scene NAME         open this scene instead of the start scene
          --screenshot FILE    write a PNG of the window after --frames frames, then exit
          --frames N           frames to run before the screenshot or exit (1-1000000, default 60 with --screenshot)
          --save PATH          the save file (default: $TORQUEDASH_SAVE, else the user's data folder)
          --mute               no sound
          --no-shadows         draw without shadows (faster on slow machines)
          --offline            report no network
          --content DIR        the content folder (default: the one beside the program)
          --app-id ID          the application identifier (default com.torquedash.game)
          --fps N              frames a second to aim at; 0 for as fast as possible (default 120)
          --help               this text
        """;

    /// <summary>Parses the arguments. Exactly one of the results is set: options, help, or an error line.</summary>
    public static (DesktopOptions? Options, bool Help, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                return args[++i];
            }

            string? error = null;
            switch (arg)
            {
                case "--help" or "-h":
                    return (null, true, null);
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--mute":
                    o = o with { Mute = true };
                    break;
                case "--no-shadows":
                    o = o with { Shadows = false };
                    break;
                case "--offline":
                    o = o with { Offline = true };
                    break;
                case "--width":
                    error = Int(arg, Value(), 320, 7680, "a width in pixels", out var w);
                    o = o with { Width = w };
                    break;
                case "--height":
                    error = Int(arg, Value(), 240, 4320, "a height in pixels", out var h);
                    o = o with { Height = h };
                    break;
                case "--frames":
                    error = Int(arg, Value(), 1, 1_000_000, "a number of frames", out var f);
                    o = o with { Frames = f };
                    framesGiven = true;
                    break;
                case "--fps":
                    error = Int(arg, Value(), 0, 1000, "frames a second", out var fps);
                    o = o with { TargetFps = fps };
                    break;
                case "--scene":
                    error = Text(arg, Value(), "a scene name", out var scene);
                    o = o with { Scene = scene };
                    break;
                case "--screenshot":
                    error = Text(arg, Value(), "a file name", out var shot);
                    if (error is null && !shot!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a .png file name, got '{shot}'";
                    }

                    o = o with { Screenshot = shot };
                    break;
                case "--save":
                    error = Text(arg, Value(), "a file path", out var save);
                    o = o with { SavePath = save };
                    break;
                case "--content":
                    error = Text(arg, Value(), "a folder", out var content);
                    o = o with { ContentRoot = content };
                    break;
                case "--app-id":
                    error = Text(arg, Value(), "an application identifier", out var id);
                    if (error is null && !AppIdPattern().IsMatch(id!))
                    {
                        error = $"--app-id needs letters, digits, '.', '_' or '-', got '{id}'";
                    }

                    o = o with { ApplicationId = id ?? o.ApplicationId };
                    break;
                default:
                    error = $"unknown option '{arg}' (try --help)";
                    break;
            }

            if (error is not null)
            {
                return (null, false, error);
            }
        }

        if (o.Screenshot is not null && !framesGiven)
        {
            o = o with { Frames = 60 };
        }

        return (o, false, null);
    }

    private static string? Int(string option, string? value, int min, int max, string what, out int result)
    {
        result = 0;
        if (value is null)
        {
            return $"{option} needs {what} ({min}-{max})";
        }

        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) || result < min || result > max)
        {
            return $"{option} needs {what} from {min} to {max}, got '{value}'";
        }

        return null;
    }

    private static string? Text(string option, string? value, string what, out string? result)
    {
        result = value;
        return string.IsNullOrWhiteSpace(value) ? $"{option} needs {what}" : null;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,200}$")]
    private static partial Regex AppIdPattern();
}
