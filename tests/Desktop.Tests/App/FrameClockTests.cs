/*
 * Checks two calculations of the desktop app: FrameClock turning real frame times into whole game
 * ticks, and CanvasTransform fitting a canvas 1920 units wide into a window. Each case makes its
 * own clock or transform, so no state passes between cases.
 */
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.UI;

namespace TorqueDash.Desktop.Tests.App;

public class FrameClockTests
{
    /// <summary>
    /// The rows work out at 600 ticks a second: 100 frames of 0.007 s make 0.7 s, so 420 ticks;
    /// four frames of 5 s count as 0.25 s each, so 600.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 600)]
    [InlineData(1.0 / 144, 144, 600)]
    [InlineData(1.0 / 1000, 1000, 600)]
    [InlineData(0.007, 100, 420)]
    [InlineData(5.0, 4, 600)]
    public void Real_time_becomes_whole_ticks_with_the_remainder_carried(double frameSeconds, int frames, int expectedTicks)
    {
        var clock = new FrameClock();
        int total = 0;
        for (int i = 0; i < frames; i++)
        {
            total += clock.Advance(frameSeconds);
        }

        // huge frames are clamped to a quarter second each; the rest keep pace with the wall clock within a tick
        Assert.InRange(total, expectedTicks - 1, expectedTicks);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_frame_of_no_time_runs_no_ticks(double seconds) => Assert.Equal(0, new FrameClock().Advance(seconds));

    // a window taller than 16:9 gets a taller canvas (a handheld's 16:10 filled), up to 4:3; a wider one side bars
    [Theory]
    [InlineData(1280, 720, 0, 0, 1080)]
    [InlineData(1920, 1080, 0, 0, 1080)]
    [InlineData(1280, 800, 0, 0, 1200)]
    [InlineData(1920, 1200, 0, 0, 1200)]
    [InlineData(1024, 768, 0, 0, 1440)]
    [InlineData(1000, 1000, 0, 125, 1440)]
    [InlineData(2560, 1080, 320, 0, 1080)]
    public void Canvas_fits_the_window_uniformly_and_centred(int w, int h, float offsetX, float offsetY, float canvasHeight)
    {
        var canvas = CanvasTransform.Fit(w, h);
        Assert.Equal(canvasHeight, canvas.Height, 2);
        Assert.Equal(offsetX, canvas.OffsetX, 3);
        Assert.Equal(offsetY, canvas.OffsetY, 3);
        // The far corner must leave the same bar as the near one. For 1000 x 1000 the 1440 units
        // shrink to 750 pixels, with 125 above and below, so the corner lands at (1000, 875).
        var corner = canvas.ToWindow(new System.Numerics.Vector2(1920, canvasHeight));
        Assert.Equal(w - offsetX, corner.X, 2);
        Assert.Equal(h - offsetY, corner.Y, 2);
        var back = canvas.ToCanvas(new System.Numerics.Vector2(w / 2f, h / 2f));
        Assert.Equal(960f, back.X, 2);
        Assert.Equal(canvasHeight / 2, back.Y, 2);
    }
}
