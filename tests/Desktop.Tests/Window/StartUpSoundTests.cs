using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>The game's first sound rises from quiet: recorded from the null sink while the program starts.</summary>
[Trait("Category", "Slow")]
[Collection(WindowCollection.Name)]
public class StartUpSoundTests
{
    private const int Rate = SinkRecorder.Rate;

    [WindowFact]
    public void The_first_45_ms_of_sound_after_launch_hold_no_full_scale_sample()
    {
        using var rec = new SinkRecorder();

        // the title starts its tune and, while the first frames settle, several cues at once
        var (code, _, err) = TestPaths.RunProgram("--scene", "splashMenu", "--frames", "150", "--save", TestPaths.TempFile("startup.db"));
        Assert.True(code == 0, $"torquedash exited {code}: {err}");
        var heard = rec.Stop();

        int first = Array.FindIndex(heard, s => Math.Abs(s) > 0.001f);
        Assert.True(first >= 0, "the title should be heard");
        var opening = heard[first..Math.Min(heard.Length, first + Rate * 45 / 1000)];
        int fullScale = opening.Count(s => Math.Abs(s) >= 0.98f);
        float peak = opening.Max(Math.Abs);
        Assert.True(fullScale == 0, $"{fullScale} full-scale samples in the first 45 ms");
        Assert.True(peak < 0.5f, $"the first 45 ms should rise from quiet, peak {peak:F2}");
        Assert.True(SinkRecorder.Rms(heard, first + Rate / 5, first + Rate) > 0.02, "after the fade the title is heard at its level");
    }
}
