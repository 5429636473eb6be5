/*
 * Checks the sounds the desktop synthesizes: ClipLibrary.Render makes the samples of a clip by
 * name, and Pcm.ToWav wraps samples in a WAV header. Clip names come from the game's content, so a
 * clip added there is tested without a change here.
 */
using TorqueDash.Desktop.Audio;

namespace TorqueDash.Desktop.Tests.Audio;

/// <summary>Every clip the content names is made at start-up: loud enough to hear, as long as it should be, never clipped.</summary>
public class ClipSynthTests
{
    public static TheoryData<string> ContentClips()
    {
        var data = new TheoryData<string>();
        foreach (var name in Game.GameAssembly.OpenContent().ClipNames)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ContentClips))]
    public void Clip_is_audible_has_its_length_and_does_not_clip(string name)
    {
        var pcm = ClipLibrary.Render(name);

        Assert.Equal((int)Math.Round(ClipLibrary.Seconds(name) * ClipLibrary.SampleRate), pcm.Length);
        int peak = 0;
        double sum = 0;
        int railHits = 0;
        foreach (var s in pcm)
        {
            // Widened to int first, because Math.Abs on a short throws for short.MinValue.
            peak = Math.Max(peak, Math.Abs((int)s));
            sum += (double)s * s;
            if (s is short.MaxValue or short.MinValue)
            {
                railHits++;
            }
        }

        double rms = Math.Sqrt(sum / pcm.Length) / short.MaxValue;
        Assert.Equal(0, railHits);
        // Peak as a share of full scale; the extra 0.001 leaves room for rounding to whole
        // samples.
        Assert.InRange(peak / (double)short.MaxValue, 0.8, Pcm.TargetPeak + 0.001);
        Assert.True(rms > 0.03, $"{name} is too quiet: RMS {rms:F4}");
    }

    [Fact]
    public void Tunes_are_long_loops_and_cues_are_short()
    {
        foreach (var name in Game.GameAssembly.OpenContent().ClipNames)
        {
            if (ClipLibrary.IsTune(name))
            {
                Assert.InRange(ClipLibrary.Seconds(name), 10, 60);

                // the loop joins without a click: the last samples fade to near silence like the first
                var pcm = ClipLibrary.Render(name);
                // A quarter of full scale is 32767 / 4 = 8191 in whole numbers.
                Assert.True(Math.Abs((int)pcm[^1]) < short.MaxValue / 4, $"{name} ends on a loud sample");
            }
            else
            {
                Assert.InRange(ClipLibrary.Seconds(name), 0.05, 2);
            }
        }

        Assert.True(ClipLibrary.IsTune("menuMusic"));
        Assert.False(ClipLibrary.IsTune("explosion1"));
    }

    /// <summary>
    /// The arrays are compared sample by sample, so randomness that differs between the two calls
    /// would fail here.
    /// </summary>
    [Fact]
    public void Clips_are_the_same_on_every_launch() =>
        Assert.Equal(ClipLibrary.Render("confetti"), ClipLibrary.Render("confetti"));

    [Fact]
    public void Wav_header_describes_the_samples()
    {
        short[] pcm = [0, 1000, -1000, short.MaxValue];
        var wav = Pcm.ToWav(pcm, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header and two bytes a sample: 4 samples make 52 bytes. Offset 24 holds the
        // sample rate and 40 the size of the data.
        Assert.Equal(44 + pcm.Length * 2, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(wav, 40));
        // Four bytes into the data is the third sample; its negative value also checks sign and
        // byte order.
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 44 + 4));
    }
}
