using System.Globalization;
using System.Text;
using Raylib_cs;
using TorqueDash.Desktop.Rendering;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Frame stats in the window's top-left corner (F3, or --stats): frames a second, frame time (mean and worst),
/// where it went, draw calls and vertices per pass, and physics time. Averaged over half a second; the text is
/// made only then, so showing it costs nothing per frame.
/// </summary>
internal sealed unsafe class StatsOverlay
{
    /// <summary>Seconds the figures are averaged over.</summary>
    public const double WindowSeconds = 0.5;

    private const int FontSize = 20;

    private byte[] text = "\0"u8.ToArray();
    private int lines = 1;
    private double since;
    private int frames;
    private double frameMs;
    private double worstMs;
    private double physicsMs;
    private FrameTimings parts;

    public bool Shown { get; set; }

    /// <summary>Counts one frame of <paramref name="seconds"/>; the text is remade when the window is full.</summary>
    public void Add(double seconds, in FrameTimings timings, double physics, in RenderStats drawn)
    {
        frames++;
        since += seconds;
        frameMs += seconds * 1000;
        worstMs = Math.Max(worstMs, seconds * 1000);
        physicsMs += physics;
        parts = new FrameTimings(parts.Game + timings.Game, parts.Scene + timings.Scene, parts.Ui + timings.Ui, parts.Present + timings.Present);
        if (since < WindowSeconds || !Shown)
        {
            if (since >= WindowSeconds)
            {
                Reset();
            }

            return;
        }

        double n = frames;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{frames / since:F0} fps   frame {frameMs / n:F2} ms (worst {worstMs:F1})\n" +
            $"game {parts.Game / n:F2}  3D {parts.Scene / n:F2}  UI {parts.Ui / n:F2}  show {parts.Present / n:F2} ms\n" +
            $"draws {drawn.ShadowDraws} shadow + {drawn.MainDraws} main, vertices {drawn.ShadowVertices} + {drawn.MainVertices}\n" +
            $"physics {physicsMs / n:F2} ms a frame");
        text = Encoding.UTF8.GetBytes(line + "\0");
        lines = 4;
        Reset();
    }

    public void Draw()
    {
        if (!Shown)
        {
            return;
        }

        int x = 12;
        int y = 96;
        Raylib.DrawRectangle(x - 6, y - 6, 560, lines * (FontSize + 6) + 10, new Color(0, 0, 0, 170));
        fixed (byte* p = text)
        {
            Raylib.DrawText((sbyte*)p, x, y, FontSize, Color.RayWhite);
        }
    }

    private void Reset()
    {
        since = 0;
        frames = 0;
        frameMs = 0;
        worstMs = 0;
        physicsMs = 0;
        parts = default;
    }
}
