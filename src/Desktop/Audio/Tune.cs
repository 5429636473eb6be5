namespace TorqueDash.Desktop.Audio;

/// <summary>
/// A looping tune written as steps of an eighth note. Melody and bass are space-separated tokens: a note
/// name ("C5", "F#3") starts a note, "-" holds the previous one, "." is a rest. Drums use one letter per
/// step: k kick, s snare, h hi-hat, "." nothing. Parts shorter than the longest repeat.
/// </summary>
internal sealed record Tune(string Name, double Bpm, string Melody, string Bass, string Drums,
    Synth.Wave Lead = Synth.Wave.Square, Synth.Wave BassWave = Synth.Wave.Triangle)
{
    public double StepSeconds => 60.0 / Bpm / 2;

    public int Steps => Math.Max(Tokens(Melody).Length, Math.Max(Tokens(Bass).Length, Drums.Replace(" ", "", StringComparison.Ordinal).Length));

    /// <summary>Length of one pass, in seconds; the clip is exactly this long so it loops on the beat.</summary>
    public double Seconds => Steps * StepSeconds;

    public float[] Render(int rate)
    {
        var buffer = new float[(int)Math.Round(Seconds * rate)];
        int steps = Steps;
        Voice(buffer, rate, Tokens(Melody), steps, Lead, 0.22f);
        Voice(buffer, rate, Tokens(Bass), steps, BassWave, 0.35f);
        var drums = Drums.Replace(" ", "", StringComparison.Ordinal);
        for (int s = 0; s < steps && drums.Length > 0; s++)
        {
            double t = s * StepSeconds;
            switch (drums[s % drums.Length])
            {
                case 'k':
                    Synth.Tone(buffer, rate, t, 0.12, 150, 45, Synth.Wave.Sine, 0.6f, 0.001, 0.08, 0.2f, 0.04);
                    break;
                case 's':
                    Synth.Noise(buffer, rate, t, 0.14, 6000, 2500, 0.35f, 22, (uint)(s * 7919 + 17));
                    Synth.Tone(buffer, rate, t, 0.05, 220, 160, Synth.Wave.Triangle, 0.15f);
                    break;
                case 'h':
                    Synth.Noise(buffer, rate, t, 0.04, 12000, 9000, 0.12f, 60, (uint)(s * 104729 + 3));
                    break;
            }
        }

        return buffer;
    }

    private void Voice(float[] buffer, int rate, string[] tokens, int steps, Synth.Wave wave, float gain)
    {
        if (tokens.Length == 0)
        {
            return;
        }

        for (int s = 0; s < steps; s++)
        {
            var token = tokens[s % tokens.Length];
            if (token is "-" or ".")
            {
                continue;
            }

            int length = 1;
            while (s + length < steps && tokens[(s + length) % tokens.Length] == "-")
            {
                length++;
            }

            double hz = Synth.NoteHz(token);
            double seconds = length * StepSeconds * 0.9;
            Synth.Tone(buffer, rate, s * StepSeconds, seconds, hz, hz, wave, gain, 0.01, 0.08, 0.6f, StepSeconds * 0.1);
        }
    }

    private static string[] Tokens(string part) => part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
