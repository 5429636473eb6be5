using TorqueDash.Desktop.Audio;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Window;

/// <summary>What the garage's music sounds like, recorded from the null sink's monitor.</summary>
[Trait("Category", "Slow")]
[Collection(WindowCollection.Name)]
public class MusicHeardTests(WindowThread window)
{
    private const int Rate = SinkRecorder.Rate;

    private void Tap(string button)
    {
        window.Run(() =>
        {
            window.App.Runtime.Input.Press(button);
            return 0;
        });
        window.Frames(2);
        window.Run(() =>
        {
            window.App.Runtime.Input.Release(button);
            return 0;
        });
        window.Frames(1);
    }

    [WindowFact]
    public void The_garage_with_a_song_chosen_holds_that_song_alone_and_music_off_holds_nothing()
    {
        Assert.NotNull(window.Run(() => window.App.Audio));
        window.Run(() => window.App.Runtime.LoadSceneNow("menu"));
        float[] heard;
        int songEnd, offFrom;
        try
        {
            window.Frames(10);
            Assert.Equal("menuMusic", window.Run(() => window.App.Audio!.PlayingTune));
            Tap("openSettings");
            Tap("song1");
            window.Frames(20);
            Assert.Equal("song1", window.Run(() => window.App.Audio!.PlayingTune));

            using var rec = new SinkRecorder();
            window.Frames(100);
            songEnd = rec.Recorded;
            Tap("soundOff");
            window.Frames(10);
            offFrom = rec.Recorded;
            window.Frames(30);
            heard = rec.Stop();
            Assert.Null(window.Run(() => window.App.Audio!.PlayingTune));
        }
        finally
        {
            // the garage's music node survives scene loads: take it away so later tests start in quiet
            window.Run(() =>
            {
                window.App.Runtime.FindActiveWithTag("bgMusic")?.Remove();
                return window.App.Runtime.LoadSceneNow("buttons");
            });
            window.Frames(2);
        }

        // the recording is the song and nothing else: taking the song out, at its best alignment, leaves near silence
        var song = Array.ConvertAll(ClipLibrary.Render("song1"), s => s / 32768f);
        var part = heard[(Rate / 4)..songEnd];
        Assert.True(SinkRecorder.Rms(part, 0, part.Length) > 0.02, "the song should be heard");
        double left = Residual(part, song);
        Assert.True(left < 0.1, $"with the song taken out {left:P0} of the sound is left: another tune plays beside it");

        double off = SinkRecorder.Rms(heard, offFrom, heard.Length);
        Assert.True(off < 0.003, $"music off should silence the song too, RMS {off:F4}");
    }

    /// <summary>
    /// Share of the recording's energy left after subtracting the best-fitting, best-aligned copy of the
    /// reference, the median over 100 ms windows (each aligned on its own, so a late frame that delays the
    /// stream does not count as another tune).
    /// </summary>
    private static double Residual(float[] heard, float[] reference)
    {
        const int step = 10;
        const int window = Rate / 10;
        var r = Decimate(reference, step);
        var left = new List<double>();
        for (int from = 0; from + window <= heard.Length; from += window)
        {
            var w = heard[from..(from + window)];
            if (SinkRecorder.Rms(w, 0, w.Length) < 0.005)
            {
                continue;
            }

            // coarse alignment on a tenth of the rate, then to the sample
            var h = Decimate(w, step);
            int coarse = BestLag(h, r, 0, r.Length - h.Length);
            int lag = BestLag(w, reference, Math.Max(0, coarse * step - 2 * step), Math.Min(reference.Length - w.Length, coarse * step + 2 * step));
            double hr = 0, rr = 0, hh = 0;
            for (int i = 0; i < w.Length; i++)
            {
                double x = reference[lag + i];
                hr += w[i] * x;
                rr += x * x;
                hh += w[i] * w[i];
            }

            // what the best gain leaves: |h|^2 - (h.r)^2 / |r|^2
            left.Add(rr > 0 && hh > 0 ? Math.Max(0, hh - hr * hr / rr) / hh : 1);
        }

        Assert.True(left.Count >= 5, $"only {left.Count} windows held sound");
        left.Sort();
        return left[left.Count / 2];
    }

    private static int BestLag(float[] heard, float[] reference, int first, int last)
    {
        int best = first;
        double bestScore = double.MinValue;
        for (int lag = first; lag <= last; lag++)
        {
            double dot = 0, norm = 0;
            for (int i = 0; i < heard.Length; i++)
            {
                double x = reference[lag + i];
                dot += heard[i] * x;
                norm += x * x;
            }

            double score = norm > 0 ? dot / Math.Sqrt(norm) : 0;
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        return best;
    }

    private static float[] Decimate(float[] s, int step)
    {
        var d = new float[s.Length / step];
        for (int i = 0; i < d.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < step; k++)
            {
                sum += s[i * step + k];
            }

            d[i] = sum / step;
        }

        return d;
    }
}
