using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Game.Audio;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A cue raised for the sound cue board comes out of the speakers: recorded from the null sink's monitor.</summary>
[Trait("Category", "Slow")]
[Collection(WindowCollection.Name)]
public class CueHeardTests(WindowThread window)
{
    private const int Rate = SinkRecorder.Rate;

    [WindowFact]
    public void Explosion_cue_is_heard_after_it_is_raised_and_not_before()
    {
        Assert.NotNull(window.Run(() => window.App.Audio));
        window.Run(() => window.App.Runtime.LoadSceneNow("buttons"));
        window.Frames(2);

        using var rec = new SinkRecorder();

        // half a second of quiet, then the cue, then two seconds to hear it out
        window.Frames(30);
        int raised = rec.Recorded;
        window.Run(() => AudioController.playExplosion1 = true);
        window.Frames(120);
        var samples = rec.Stop();

        Assert.False(AudioController.playExplosion1, "the board should have played and lowered the cue");
        Assert.True(samples.Length > raised + Rate, $"recorded only {samples.Length} samples");
        double before = SinkRecorder.Rms(samples, Math.Max(0, raised - Rate / 4), raised);
        var after = new List<double>();
        for (int i = raised; i + Rate / 20 <= samples.Length; i += Rate / 20)
        {
            after.Add(SinkRecorder.Rms(samples, i, i + Rate / 20));
        }

        double loudest = after.Max();
        int loudWindows = after.Count(r => r > 0.02);
        Assert.True(before < 0.005, $"the sink should be quiet before the cue, RMS {before:F4}");
        Assert.True(loudest > 0.05, $"the explosion should be loud, loudest 50 ms RMS {loudest:F4}");

        // the clip lasts 1.4 s and dies away: a good part of a second is clearly heard
        Assert.True(loudWindows >= 6, $"the explosion should be heard for a while, {loudWindows} loud 50 ms windows");
    }
}
