using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.Audio;

/// <summary>
/// Fades the speakers in over the first samples of sound they play: whatever the first frames start at once
/// (music, a burst of cues while the window settles), the sound rises from silence instead of cracking.
/// Counted in samples from the first one that is not silent, on the audio thread, on raylib's mixed output,
/// so neither a slow first frame nor a slow start of the sound server changes it.
/// </summary>
internal static unsafe class StartFade
{
    /// <summary>raylib mixes for two channels.</summary>
    public const int Channels = 2;

    /// <summary>Length of the fade, in frames of the output (0.12 s at 44.1 kHz).</summary>
    public const int FadeFrames = 5292;

    // frames played since the first sound; negative until it comes
    private static long played = -1;

    /// <summary>Gain of the output frame with this index since the device started, 0 to 1.</summary>
    public static float Gain(long frame)
    {
        if (frame >= FadeFrames)
        {
            return 1f;
        }

        float t = frame / (float)FadeFrames;
        return t * t;
    }

    public static void Attach()
    {
        Volatile.Write(ref played, -1);
        Raylib.AttachAudioMixedProcessor(&Process);
    }

    public static void Detach() => Raylib.DetachAudioMixedProcessor(&Process);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        long first = Volatile.Read(ref played);
        if (first >= FadeFrames)
        {
            return;
        }

        var samples = new Span<float>(buffer, (int)frames * Channels);
        int from = 0;
        if (first < 0)
        {
            // silence before the first sound is left as it is and not counted
            while (from < samples.Length && samples[from] == 0f)
            {
                from++;
            }

            from /= Channels;
            if (from == (int)frames)
            {
                return;
            }

            first = -from;
        }

        for (int i = from; i < (int)frames; i++)
        {
            float g = Gain(first + i);
            for (int c = 0; c < Channels; c++)
            {
                samples[i * Channels + c] *= g;
            }
        }

        Volatile.Write(ref played, first + frames);
    }
}
