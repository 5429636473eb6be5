using System.Diagnostics;
using TorqueDash.Desktop.Tests.Support;
using TorqueDash.Game;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>A cue raised for the sound cue board comes out of the speakers: recorded from the null sink's monitor.</summary>
[Collection(WindowCollection.Name)]
public class CueHeardTests(WindowThread window)
{
    private const int Rate = 44100;

    [WindowFact]
    public void Explosion_cue_is_heard_after_it_is_raised_and_not_before()
    {
        var sink = Environment.GetEnvironmentVariable("TD_TEST_SINK");
        Assert.False(string.IsNullOrEmpty(sink), "TD_TEST_SINK is not set: run ./test.sh");
        Assert.NotNull(window.Run(() => window.App.Audio));
        window.Run(() => window.App.Runtime.LoadSceneNow("buttons"));
        window.Frames(2);

        var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "-d", sink + ".monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--latency-msec=20" })
        {
            start.ArgumentList.Add(a);
        }

        using var rec = Process.Start(start)!;
        var captured = new MemoryStream();
        var copy = rec.StandardOutput.BaseStream.CopyToAsync(captured);

        // half a second of quiet, then the cue, then two seconds to hear it out
        window.Frames(30);
        long raisedAt = captured.Length;
        window.Run(() => AudioController.playExplosion1 = true);
        window.Frames(120);
        rec.Kill();
        rec.WaitForExit();
        copy.Wait(5000);

        Assert.False(AudioController.playExplosion1, "the board should have played and lowered the cue");
        var samples = ToSamples(captured.ToArray());
        int raised = (int)(raisedAt / 2);
        Assert.True(samples.Length > raised + Rate, $"recorded only {samples.Length} samples");
        double before = Rms(samples, Math.Max(0, raised - Rate / 4), raised);
        var after = new List<double>();
        for (int i = raised; i + Rate / 20 <= samples.Length; i += Rate / 20)
        {
            after.Add(Rms(samples, i, i + Rate / 20));
        }

        double loudest = after.Max();
        int loudWindows = after.Count(r => r > 0.02);
        Assert.True(before < 0.005, $"the sink should be quiet before the cue, RMS {before:F4}");
        Assert.True(loudest > 0.05, $"the explosion should be loud, loudest 50 ms RMS {loudest:F4}");

        // the clip lasts 1.4 s and dies away: a good part of a second is clearly heard
        Assert.True(loudWindows >= 6, $"the explosion should be heard for a while, {loudWindows} loud 50 ms windows");
    }

    private static float[] ToSamples(byte[] raw)
    {
        var s = new float[raw.Length / 2];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = BitConverter.ToInt16(raw, i * 2) / 32768f;
        }

        return s;
    }

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += s[i] * s[i];
        }

        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }
}
