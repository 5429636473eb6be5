namespace TorqueDash.Game.Trial;

/// <summary>The cameras of the replay viewer.</summary>
public enum ViewerCamera
{
    /// <summary>The race's own chase camera.</summary>
    Chase,

    /// <summary>Standing beside the course, turning to follow the vehicle past.</summary>
    Trackside,

    /// <summary>Circling the vehicle.</summary>
    Orbit,
}

/// <summary>
/// How a replay is being watched: speed, pause, camera, a requested jump and photo mode. It outlives the reloads a
/// jump back makes; the window reads the speed (game frames per picture) and carries out the jumps.
/// </summary>
public sealed class ReplayControls
{
    public static readonly double[] Speeds = [0.25, 1, 2];

    /// <summary>Index into <see cref="Speeds"/>.</summary>
    public int SpeedIndex { get; set; } = 1;

    public bool Paused { get; set; }

    public ViewerCamera Camera { get; set; }

    /// <summary>Whether the window hides its UI (and a photo may be taken).</summary>
    public bool PhotoMode { get; set; }

    /// <summary>A step to jump to before the next frame; -1 for none.</summary>
    public int SeekStep { get; set; } = -1;

    /// <summary>Game time per wall time: 0 while paused.</summary>
    public double Speed => Paused ? 0 : Speeds[SpeedIndex];
}
