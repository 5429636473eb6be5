namespace TorqueDash.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Fullscreen for this launch, whatever the settings say.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>A window for this launch, whatever the settings say.</summary>
    public bool Windowed { get; init; }

    /// <summary>The language for this launch (en, de, es); the settings' when null.</summary>
    public string? Language { get; init; }

    /// <summary>Scene to open instead of the content's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>A course to race as a time trial, from the garage.</summary>
    public string? Trial { get; init; }

    /// <summary>A share code to race: its course, with its run as the ghost.</summary>
    public string? Code { get; init; }

    /// <summary>A share code whose run is watched.</summary>
    public string? Watch { get; init; }

    /// <summary>A couch race on this course ("Forest/race2") from the start, the lobby skipped.</summary>
    public string? Couch { get; init; }

    /// <summary>Players of the couch race, 1 to 4.</summary>
    public int Players { get; init; } = 2;

    /// <summary>The computer opponent races the couch players too.</summary>
    public bool Opponent { get; init; }

    /// <summary>PNG file written after <see cref="Frames"/> frames, after which the program exits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot (or before exiting without one); null runs until closed.</summary>
    public int? Frames { get; init; }

    public string? SavePath { get; init; }
    public bool Mute { get; init; }

    /// <summary>Whether the sun casts shadows, for this launch (off with --no-shadows); the settings' when null.</summary>
    public bool? Shadows { get; init; }

    /// <summary>Show the frame stats from the start (F3 shows and hides them).</summary>
    public bool Stats { get; init; }
    public bool Offline { get; init; }

    /// <summary>The game's log lines go to standard error too, not only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The content folder; the one beside the program when null.</summary>
    public string? ContentRoot { get; init; }

    public string ApplicationId { get; init; } = "com.torquedash.game";

    /// <summary>Frames a second the loop aims at, for this launch; 0 runs as fast as it can; the settings' when null.</summary>
    public int? TargetFps { get; init; }

    /// <summary>Game time each frame advances, seconds, whatever the wall clock did: the same frames give the same pictures (benches that compare two builds' looks); the wall clock's when null.</summary>
    public double? FixedFrameSeconds { get; init; }
}
