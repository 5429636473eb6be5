using System.Diagnostics;
using TorqueDash.Desktop.App;

namespace TorqueDash.Desktop.Tests.App;

public class SuspendWatchTests
{
    // seconds the steady clock and the wall clock moved while the game waited for its next frame
    [Theory]
    [InlineData(0.016, 0.016, false)]
    [InlineData(2.5, 2.5, false)]
    [InlineData(40, 40, true)]
    [InlineData(0.016, 3600, true)]
    [InlineData(0.016, -3600, true)]
    public void A_long_wait_on_either_clock_between_frames_is_a_suspend(double steadySeconds, double wallSeconds, bool suspended)
    {
        long steady = 1000;
        var wall = new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);
        var watch = new SuspendWatch(() => steady, () => wall);

        Assert.False(watch.Resumed(), "no frame has waited yet");
        watch.Waiting();
        steady += (long)(steadySeconds * Stopwatch.Frequency);
        wall = wall.AddSeconds(wallSeconds);
        Assert.Equal(suspended, watch.Resumed());

        // the time the frame itself took (a scene load) is not a wait
        steady += 60 * Stopwatch.Frequency;
        Assert.False(watch.Resumed());
    }
}
