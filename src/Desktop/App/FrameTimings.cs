using System.Diagnostics;

namespace TorqueDash.Desktop.App;

/// <summary>Milliseconds of one frame: the game (input to end of frame, music), the 3D scene, the UI, and showing it (swap and waiting for the GL).</summary>
internal readonly record struct FrameTimings(double Game, double Scene, double Ui, double Present)
{
    /// <summary>Milliseconds between two <see cref="Stopwatch"/> timestamps.</summary>
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
