namespace TorqueDash.Desktop.Audio;

/// <summary>The knocks of driving, made in code like the cues: a landing thump, a knock over logs, a crunch into a wall, a splat.</summary>
internal static class FeelClips
{
    public static readonly string[] Names = ["thump", "knock", "crunch", "splat"];

    public static bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    public static double Seconds(string name) => name switch
    {
        "thump" => 0.5,
        "knock" => 0.22,
        "crunch" => 0.6,
        "splat" => 0.35,
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    public static void Render(string name, float[] b, int rate)
    {
        double len = b.Length / (double)rate;
        switch (name)
        {
            case "thump":
                // the body sinking onto its springs: a deep falling sine and a dull burst of low noise
                Synth.Tone(b, rate, 0, 0.28, 95, 38, Synth.Wave.Sine, 1.0f, 0.002, 0.12, 0.35f, 0.18);
                Synth.Noise(b, rate, 0, 0.3, 700, 120, 0.7f, 14, 313);
                Synth.Noise(b, rate, 0.02, 0.12, 2500, 600, 0.15f, 30, 17);
                break;
            case "knock":
                // a wheel thrown up by a log: a hollow wooden knock
                Synth.Tone(b, rate, 0, 0.08, 210, 150, Synth.Wave.Triangle, 0.8f, 0.001, 0.04, 0.3f, 0.1);
                Synth.Tone(b, rate, 0, 0.06, 70, 50, Synth.Wave.Sine, 0.7f, 0.001, 0.05, 0.3f, 0.1);
                Synth.Noise(b, rate, 0, 0.05, 3000, 900, 0.35f, 40, 91);
                break;
            case "crunch":
                // metal meeting something hard: a bright crack, then grinding noise that dies away
                Synth.Noise(b, rate, 0, 0.04, 9000, 4000, 0.9f, 20, 7);
                Synth.Tone(b, rate, 0, 0.2, 130, 60, Synth.Wave.Square, 0.45f, 0.001, 0.08, 0.3f, 0.15);
                Synth.Noise(b, rate, 0.02, len - 0.02, 4500, 700, 0.6f, 6, 1234);
                Synth.Tone(b, rate, 0.03, 0.25, 1700, 1400, Synth.Wave.Saw, 0.12f, 0.002, 0.05, 0.4f, 0.1);
                break;
            case "splat":
                // something soft under the wheels
                Synth.Noise(b, rate, 0, 0.25, 1800, 250, 0.9f, 12, 555);
                Synth.Tone(b, rate, 0, 0.12, 160, 70, Synth.Wave.Sine, 0.6f, 0.002, 0.06, 0.3f, 0.1);
                break;
            default:
                throw new ArgumentException($"no clip named '{name}'", nameof(name));
        }
    }
}
