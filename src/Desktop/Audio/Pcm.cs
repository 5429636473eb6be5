using System.Buffers.Binary;

namespace TorqueDash.Desktop.Audio;

/// <summary>Turning synthesised float samples into 16-bit PCM and WAV files in memory.</summary>
internal static class Pcm
{
    /// <summary>Peak a clip is scaled to: loud, with headroom so no sample clips.</summary>
    public const float TargetPeak = 0.89f;

    /// <summary>Scales the buffer so its peak is <see cref="TargetPeak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] samples)
    {
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
        }

        if (peak <= 0f)
        {
            return;
        }

        float scale = TargetPeak / peak;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= scale;
        }
    }

    public static short[] ToInt16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <summary>A mono 16-bit RIFF/WAVE file holding the samples.</summary>
    public static byte[] ToWav(short[] pcm, int sampleRate)
    {
        const int header = 44;
        int dataBytes = pcm.Length * 2;
        var wav = new byte[header + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * 2)..], pcm[i]);
        }

        return wav;
    }
}
