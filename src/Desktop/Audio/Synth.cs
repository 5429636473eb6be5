namespace TorqueDash.Desktop.Audio;

/// <summary>
/// Building blocks for the clips made at start-up: oscillators and envelopes that add into a float buffer
/// (mono, samples in [-1, 1] before <see cref="Pcm.Normalize"/>). Everything is deterministic, so a clip
/// sounds the same on every launch.
/// </summary>
internal static class Synth
{
    public enum Wave
    {
        Sine,
        Square,
        Saw,
        Triangle,
    }

    /// <summary>One period of a waveform at phase in [0, 1).</summary>
    public static float Osc(Wave wave, double phase) => wave switch
    {
        Wave.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Wave.Square => phase < 0.5 ? 0.6f : -0.6f,
        Wave.Saw => (float)(phase * 2 - 1) * 0.7f,
        _ => (float)(phase < 0.5 ? phase * 4 - 1 : 3 - phase * 4),
    };

    /// <summary>Attack-decay-sustain-release gain at time t (seconds) of a note lasting <paramref name="length"/> seconds.</summary>
    public static float Envelope(double t, double length, double attack, double decay, float sustain, double release)
    {
        if (t < 0 || t >= length + release)
        {
            return 0f;
        }

        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1 - (1 - sustain) * ((t - attack) / decay);
        }
        else
        {
            level = sustain;
        }

        if (t > length)
        {
            double held = length < attack ? length / attack : sustain;
            level = Math.Min(level, held) * (1 - (t - length) / release);
        }

        return (float)level;
    }

    /// <summary>Adds a tone whose frequency slides from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially) over its length.</summary>
    public static void Tone(float[] buffer, int rate, double start, double length, double fromHz, double toHz, Wave wave, float gain,
        double attack = 0.005, double decay = 0.05, float sustain = 0.7f, double release = 0.05)
    {
        int first = Math.Max(0, (int)(start * rate));
        int last = Math.Min(buffer.Length, (int)((start + length + release) * rate));
        double phase = 0;
        for (int i = first; i < last; i++)
        {
            double t = i / (double)rate - start;
            double k = Math.Clamp(t / length, 0, 1);
            double hz = fromHz * Math.Pow(toHz / fromHz, k);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            buffer[i] += gain * Envelope(t, length, attack, decay, sustain, release) * Osc(wave, phase);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff glides between two frequencies, with an exponential decay.</summary>
    public static void Noise(float[] buffer, int rate, double start, double length, double fromCutoffHz, double toCutoffHz, float gain,
        double decayPerSecond, uint seed)
    {
        int first = Math.Max(0, (int)(start * rate));
        int last = Math.Min(buffer.Length, (int)((start + length) * rate));
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f;
        for (int i = first; i < last; i++)
        {
            double t = i / (double)rate - start;
            double k = Math.Clamp(t / length, 0, 1);
            double cutoff = fromCutoffHz * Math.Pow(toCutoffHz / fromCutoffHz, k);
            float a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / rate));
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            low += a * (white - low);
            float fadeIn = (float)Math.Min(1, t / 0.002);
            float fadeOut = (float)Math.Min(1, (length - t) / 0.01);
            buffer[i] += gain * low * (float)Math.Exp(-decayPerSecond * t) * fadeIn * fadeOut;
        }
    }

    /// <summary>Frequency of a note name such as "A4", "C#5", "Eb3" (equal temperament, A4 = 440 Hz).</summary>
    public static double NoteHz(string note)
    {
        int semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => throw new FormatException($"not a note: '{note}'"),
        };
        int i = 1;
        if (i < note.Length && note[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (i < note.Length && note[i] == 'b')
        {
            semitone--;
            i++;
        }

        if (i >= note.Length || !int.TryParse(note.AsSpan(i), out int octave))
        {
            throw new FormatException($"not a note: '{note}'");
        }

        return 440.0 * Math.Pow(2, (semitone + (octave - 4) * 12) / 12.0);
    }
}
