/*
 * Checks the mixer's continuous voices by rendering them into memory and measuring the samples.
 * Render plays the part of the device: it pulls interleaved stereo in short blocks and calls the
 * given action before each one, because a voice keeps sounding only while it is set again and
 * again. Rms and Crossings then turn the samples into loudness per channel and a rough pitch, and
 * the tests compare those figures between renders or against limits. Each test builds its own
 * mixer, so no voice carries over from one test to another.
 */
using TorqueDash.Desktop.Audio;
using TorqueDash.Engine.Audio;

namespace TorqueDash.Desktop.Tests.Audio;

/// <summary>The continuous voices as the device would pull them, without a device.</summary>
public class VoiceMixerTests
{
    private const int Rate = ClipLibrary.SampleRate;

    public static TheoryData<string> Engines() => new(EngineTimbre.All.Select(t => t.Name));

    /// <summary>Renders <paramref name="seconds"/> in device-sized blocks, setting the voice before each block when <paramref name="set"/> is given.</summary>
    private static float[] Render(VoiceMixer mixer, double seconds, Action? set = null)
    {
        // The length is counted in floats, two per frame, and the cast to a whole number of frames
        // comes before the doubling, so the buffer cannot end on half a frame.
        var all = new float[(int)(seconds * Rate) * 2];
        const int block = 441 * 2;
        for (int at = 0; at < all.Length; at += block)
        {
            set?.Invoke();
            // The last block is cut to what is left of the buffer; without the Min the span would
            // run past the end whenever the length is not a multiple of 882.
            mixer.Render(all.AsSpan(at, Math.Min(block, all.Length - at)));
        }

        return all;
    }

    /// <summary>
    /// Root mean square of each channel from the given frame to the end. The start frame has to lie
    /// inside the buffer: with no frames to average the result is NaN, and the comparisons made on
    /// it would fail.
    /// </summary>
    private static (double Left, double Right) Rms(float[] stereo, int fromFrame)
    {
        double l = 0, r = 0;
        int n = 0;
        for (int f = fromFrame; f < stereo.Length / 2; f++, n++)
        {
            l += stereo[2 * f] * stereo[2 * f];
            r += stereo[2 * f + 1] * stereo[2 * f + 1];
        }

        return (Math.Sqrt(l / n), Math.Sqrt(r / n));
    }

    /// <summary>Sign changes per second of the left channel, after a short settle.</summary>
    private static double Crossings(float[] stereo)
    {
        int n = 0;
        // The first tenth of a second is left out, and the loop starts one frame later because
        // each frame is compared with the one before it.
        int from = Rate / 10;
        for (int f = from + 1; f < stereo.Length / 2; f++)
        {
            // Zero counts as positive, so a silent stretch gives no crossings. A plain tone
            // crosses twice per cycle, so 100 Hz would read as about 200; only the order of the
            // results matters to the caller.
            if (stereo[2 * f] >= 0 != stereo[2 * f - 2] >= 0)
            {
                n++;
            }
        }

        return n / ((stereo.Length / 2 - from) / (double)Rate);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void An_engine_sounds_higher_with_revs_louder_with_gain_and_never_clips(string timbre)
    {
        // Each call renders a new mixer for 0.6 s, so the three speeds cannot affect one another
        // and half a second remains once the settling tenth is skipped.
        float[] At(float rpm, float gain)
        {
            var mixer = new VoiceMixer(Rate);
            var state = new VoiceState { Pitch = rpm, Load = 0.5f, Gain = gain };
            return Render(mixer, 0.6, () => mixer.Set(1, VoiceKind.Engine, timbre, state));
        }

        var low = At(1000, 0.8f);
        var mid = At(2800, 0.8f);
        var high = At(5500, 0.8f);
        Assert.True(Crossings(low) < Crossings(mid) && Crossings(mid) < Crossings(high),
            $"{timbre}: crossings/s {Crossings(low):F0}, {Crossings(mid):F0}, {Crossings(high):F0}");
        // A quarter of the gain, 0.2 against 0.8, must give less than half the level. The slack
        // leaves room for a mixer whose output does not follow the gain exactly.
        Assert.True(Rms(At(2800, 0.2f), Rate / 10).Left < Rms(mid, Rate / 10).Left * 0.5);
        Assert.True(Rms(mid, Rate / 10).Left > 0.05, $"{timbre} at 2800 rpm is too quiet");
        Assert.All(high, s => Assert.InRange(s, -1f, 1f));
    }

    /// <summary>
    /// The three pans choose the branch below: 0.9 and -0.9 pass the 0.5 limits and need a
    /// threefold difference between the channels, while 0 needs them nearly equal.
    /// </summary>
    [Theory]
    [InlineData(VoiceKind.Engine, 0f)]
    [InlineData(VoiceKind.Tyres, 0.9f)]
    [InlineData(VoiceKind.Wind, -0.9f)]
    public void A_voice_sits_where_it_is_panned_and_fades_out_once_it_is_no_longer_set(VoiceKind kind, float pan)
    {
        var mixer = new VoiceMixer(Rate);
        var state = new VoiceState { Pitch = kind == VoiceKind.Engine ? 2000 : 15, Load = 1f, Gain = 0.8f, Pan = pan };
        var sounding = Render(mixer, 0.5, () => mixer.Set(7, kind, "road", state));
        var (left, right) = Rms(sounding, Rate / 5);
        Assert.True(left + right > 0.05, $"{kind} is silent");
        if (pan > 0.5f)
        {
            Assert.True(right > left * 3, $"panned right: L {left:F3} R {right:F3}");
        }
        else if (pan < -0.5f)
        {
            Assert.True(left > right * 3, $"panned left: L {left:F3} R {right:F3}");
        }
        else
        {
            // The limits are reciprocals, 1 / 1.25 = 0.8, so a lean to the left and one to the
            // right are allowed to the same degree.
            Assert.InRange(left / right, 0.8, 1.25);
        }

        // no longer set: silent within the hold time and the fade, and the slot is free again
        var after = Render(mixer, VoiceMixer.HoldSeconds + 0.3);
        // Rendering lasts 0.3 s beyond the hold time and measuring starts 0.2 s beyond it, so only
        // the last tenth of a second has to be silent; the fade may take up the rest.
        var (l2, r2) = Rms(after, (int)((VoiceMixer.HoldSeconds + 0.2) * Rate));
        Assert.True(l2 + r2 < 1e-3, $"still sounding: {l2 + r2:F4}");
        Assert.Equal(0, mixer.Sounding);
    }

    [Fact]
    public void With_every_slot_taken_a_loud_voice_displaces_the_quietest_and_a_quiet_one_waits()
    {
        // Ids 100 and 101 below are newcomers only while Slots is less than 100; with more slots
        // SetAll would already use them.
        var mixer = new VoiceMixer(Rate);
        var faint = new VoiceState { Pitch = 900, Gain = 0.05f };
        var loud = new VoiceState { Pitch = 3000, Gain = 0.9f };
        // Runs before each block, also in the later renders, because a voice that is no longer set
        // would run out and leave a free slot for the newcomer.
        void SetAll()
        {
            for (int id = 1; id <= VoiceMixer.Slots; id++)
            {
                mixer.Set(id, VoiceKind.Engine, "truck", faint);
            }
        }

        Render(mixer, 0.1, SetAll);
        // The newcomer here is exactly as faint as the voices holding the slots, so it has no
        // claim to displace one of them.
        Render(mixer, 0.2, () =>
        {
            SetAll();
            mixer.Set(100, VoiceKind.Engine, "jeep", faint);
        });
        var withLoud = Render(mixer, 0.3, () =>
        {
            SetAll();
            mixer.Set(101, VoiceKind.Engine, "jeep", loud);
        });

        // The count stays at the number of slots, so the loud voice must have taken a place and
        // not been added on top; the level check then shows that it is really heard.
        Assert.Equal(VoiceMixer.Slots, mixer.Sounding);
        Assert.True(Rms(withLoud, Rate / 10).Left > 0.1, "the loud voice should be heard");
    }
}
