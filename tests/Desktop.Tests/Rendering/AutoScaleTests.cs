using TorqueDash.Desktop.Rendering;

namespace TorqueDash.Desktop.Tests.Rendering;

/// <summary>The automatic 3D resolution against a 120 fps cap, fed frame lengths as the window's clock gives them.</summary>
public class AutoScaleTests
{
    private const double Period = 1.0 / 120;

    // each stretch: seconds of frames, each frame's length as a share of the period; then the scale expected
    public static TheoryData<string, (double Seconds, double Share)[], float> Cases => new()
    {
        { "kept cap stays full", [(10, 1.0)], 1f },
        { "late frames step down every half second", [(1.6, 1.5)], 0.7f },
        { "never below half", [(10, 3.0)], 0.5f },
        { "kept for two seconds steps back up", [(0.6, 1.5), (2.6, 1.0)], 1f },

        // late right after a step up: back down, and the next try waits twice as long (4 s, not 2)
        { "a failed step up waits longer", [(0.6, 1.5), (2.6, 1.0), (0.6, 1.5), (3.0, 1.0)], 0.9f },
        { "then tries again", [(0.6, 1.5), (2.6, 1.0), (0.6, 1.5), (4.6, 1.0)], 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scale_follows_how_late_frames_run(string why, (double Seconds, double Share)[] stretches, float expected)
    {
        var auto = new AutoScale();
        foreach (var (seconds, share) in stretches)
        {
            for (double t = 0; t < seconds; t += Period * share)
            {
                auto.Add(Period * share, Period);
            }
        }

        Assert.True(MathF.Abs(expected - auto.Scale) < 1e-4f, $"{why}: {auto.Scale}");
    }

    [Fact]
    public void Uncapped_draws_at_full_resolution()
    {
        var auto = new AutoScale();
        for (int i = 0; i < 200; i++)
        {
            auto.Add(3 * Period, Period);
        }

        auto.Add(0.02, null);
        Assert.Equal(1f, auto.Scale);
    }
}
