namespace TorqueDash.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Scene to open instead of the content's start scene.</summary>
    public string? Scene { get; init; }

    /// <summary>PNG file written after <see cref="Frames"/> frames, after which the program exits.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot (or before exiting without one); null runs until closed.</summary>
    public int? Frames { get; init; }

    public string? SavePath { get; init; }
    public bool Mute { get; init; }

    /// <summary>Whether the sun casts shadows; off with --no-shadows for slow machines.</summary>
    public bool Shadows { get; init; } = true;
    public bool Offline { get; init; }

    /// <summary>The content folder; the one beside the program when null.</summary>
    public string? ContentRoot { get; init; }

    public string ApplicationId { get; init; } = "com.torquedash.game";

    /// <summary>Frames a second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 120;
}
