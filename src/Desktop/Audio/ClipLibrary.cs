/*
 * Makes the samples of each named cue and tune from code, with no audio files. The audio output
 * calls Render once per clip name, from several threads at once, so rendering must not write to
 * shared state; the tables here are only read. Render looks the name up in the tune table first,
 * and otherwise sizes a buffer from Seconds and lets RenderCue fill it, with names it has no case
 * for going on to FeelClips. Both routes end in the same scaling and 16-bit conversion. IsTune
 * then tells the output whether to stream the result or load it as a cue.
 */
namespace TorqueDash.Desktop.Audio;

/// <summary>
/// Every clip the game names, made in code: the nine cue effects and the looping tunes. Pure functions of
/// the clip name, so they are tested without a sound device.
/// </summary>
internal static class ClipLibrary
{
    /// <summary>
    /// Samples per second for rendering and playback alike: the audio output puts the same constant
    /// in its wave headers and continuous voice stream, so pitch and length stay right if it
    /// changes.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Melody, bass and drums are written as steps. Each melody here has 64, the basses 64 or 32
    /// and the drum patterns 16, so the shorter parts fit evenly into the melody; keep that when
    /// editing. Keys are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, Tune> tunes = new(StringComparer.Ordinal)
    {
        ["song1"] = new Tune("song1", 140,
            "C5 - E5 G5 - E5 C5 . D5 - F5 A5 - F5 D5 . E5 - G5 C6 - G5 E5 . D5 E5 F5 G5 - - . . " +
            "C5 - E5 G5 - E5 C5 . F5 - A5 C6 - A5 F5 . G5 - F5 E5 - D5 B4 . C5 - - - . . . .",
            "C3 - C3 - C3 - G2 - D3 - D3 - A2 - E3 - E3 - C3 - G2 - G2 - B2 - " +
            "C3 - C3 - E3 - G2 - F3 - F3 - A2 - G2 - G2 - G2 - C3 - - - C3 -",
            "k.h.s.h.k.k.s.h."),
        ["song2"] = new Tune("song2", 150,
            "A4 . A4 C5 E5 . D5 C5 B4 . B4 D5 G5 . F5 E5 A4 . A4 C5 E5 . A5 G5 F5 E5 D5 C5 B4 - . . " +
            "F5 . F5 E5 D5 . C5 D5 E5 . E5 D5 C5 . B4 C5 A4 . C5 E5 A5 - G5 - E5 - - - . . . .",
            "A2 A2 . A2 A2 . A2 A2 G2 G2 . G2 G2 . G2 G2 F2 F2 . F2 F2 . F2 F2 E2 E2 . E2 E2 . E2 E2",
            "k.hsk.hsk.hsk.ss", Synth.Wave.Saw, Synth.Wave.Square),
        ["song3"] = new Tune("song3", 120,
            "F4 A4 C5 . A4 C5 D5 . C5 A4 G4 . F4 - . . Bb4 D5 F5 . D5 F5 G5 . F5 D5 C5 . A4 - . . " +
            "F4 A4 C5 . A4 C5 D5 . F5 - E5 - D5 - C5 - Bb4 A4 G4 . C5 - E4 . F4 - - - . . . .",
            "F2 . F3 . F2 . F3 . Bb2 . Bb3 . Bb2 . Bb3 . C3 . C4 . C3 . C4 . F2 . F3 . C3 . A2 .",
            "k..hs.h.k.khs.h.", Synth.Wave.Triangle, Synth.Wave.Sine),
        ["menuMusic"] = new Tune("menuMusic", 100,
            "G4 - B4 - D5 - B4 - C5 - E5 - G5 - E5 - D5 - B4 - G4 - A4 - B4 - - - . . . . " +
            "E5 - D5 - C5 - B4 - A4 - C5 - E5 - D5 - G4 - A4 - B4 - D5 - G4 - - - . . . .",
            "G2 - - - G2 - - - C3 - - - C3 - - - D3 - - - D3 - - - G2 - - - D3 - - - " +
            "C3 - - - C3 - - - A2 - - - A2 - - - D3 - - - D3 - - - G2 - - - G2 - - -",
            "k...h...s...h...", Synth.Wave.Triangle, Synth.Wave.Sine),
    };

    /// <summary>Clip names this library makes.</summary>
    public static IEnumerable<string> Names => cueNames.Concat(FeelClips.Names).Concat(tunes.Keys);

    /// <summary>
    /// A name added here also needs a length in Seconds, or Render throws, and a case in RenderCue,
    /// or it falls through to FeelClips, which throws for names it doesn't know.
    /// </summary>
    private static readonly string[] cueNames =
        ["explosion1", "confetti", "start", "button1", "button2", "button3", "button4", "button5", "button6", "denied", "lose"];

    /// <summary>Whether the clip is a tune that loops (music) rather than a one-shot cue.</summary>
    public static bool IsTune(string name) => tunes.ContainsKey(name);

    /// <summary>Length of the clip, seconds.</summary>
    public static double Seconds(string name) => tunes.TryGetValue(name, out var tune) ? tune.Seconds : name switch
    {
        "explosion1" => 1.4,
        "confetti" => 0.9,
        "start" => 0.8,
        "button1" => 0.12,
        "button2" => 0.09,
        "button3" => 0.25,
        "button4" => 0.45,
        "button5" => 0.3,
        "button6" => 0.6,
        "denied" => 0.26,
        "lose" => 1.3,
        _ when FeelClips.Has(name) => FeelClips.Seconds(name),
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    /// <summary>The clip's samples as 16-bit mono PCM at <see cref="SampleRate"/>, normalised so nothing clips.</summary>
    public static short[] Render(string name)
    {
        int rate = SampleRate;
        float[] b;
        if (tunes.TryGetValue(name, out var tune))
        {
            b = tune.Render(rate);
        }
        else
        {
            // Seconds throws on an unknown name, so nothing is rendered for it. Rounding gives the
            // nearest whole sample: button1 is 0.12 * 44100 = 5292.
            b = new float[(int)Math.Round(Seconds(name) * rate)];
            RenderCue(name, b, rate);
        }

        // Must come before the conversion, which clamps to -1..1 and would flatten peaks where
        // layers add up beyond that. It also means the gains in a cue only balance its layers: a
        // clip that isn't silent peaks at 0.89, about 29163 of 32767.
        Pcm.Normalize(b);
        return Pcm.ToInt16(b);
    }

    private static void RenderCue(string name, float[] b, int rate)
    {
        // Taken back from the buffer, so a layer given this length follows any change made in
        // Seconds.
        double len = b.Length / (double)rate;
        switch (name)
        {
            case "explosion1":
                // a low thump under a rumble of noise whose brightness dies away
                Synth.Tone(b, rate, 0, 0.5, 90, 28, Synth.Wave.Sine, 0.9f, 0.002, 0.2, 0.4f, 0.3);
                Synth.Noise(b, rate, 0, len, 3500, 120, 1.0f, 2.8, 4242);
                Synth.Noise(b, rate, 0.05, 0.4, 900, 200, 0.6f, 6, 777);
                break;
            case "confetti":
                // a pop, then bright sparkles
                Synth.Noise(b, rate, 0, 0.08, 5000, 1500, 0.8f, 30, 99);
                double[] sparkle = [2093, 2637, 3136, 2349, 3520, 2794, 4186];
                for (int i = 0; i < sparkle.Length; i++)
                {
                    // Starts run from 0.06 s to 0.66 s, one every 0.1 s, which leaves the last
                    // sparkle room to fade inside the 0.9 s clip. Each glides up by 2%.
                    Synth.Tone(b, rate, 0.06 + i * 0.1, 0.06, sparkle[i], sparkle[i] * 1.02, Synth.Wave.Sine, 0.35f, 0.002, 0.03, 0.4f, 0.06);
                }

                break;
            case "start":
                Arpeggio(b, rate, ["C5", "E5", "G5", "C6"], 0.12, Synth.Wave.Square, 0.4f, 0.3);
                break;
            case "button1":
                Synth.Tone(b, rate, 0, 0.07, 660, 440, Synth.Wave.Triangle, 0.6f, 0.002, 0.03, 0.5f, 0.04);
                break;
            case "button2":
                Synth.Tone(b, rate, 0, 0.05, 1200, 1000, Synth.Wave.Sine, 0.6f, 0.001, 0.02, 0.5f, 0.03);
                Synth.Noise(b, rate, 0, 0.01, 8000, 6000, 0.2f, 0, 5);
                break;
            case "button3":
                Arpeggio(b, rate, ["E5", "B5"], 0.08, Synth.Wave.Triangle, 0.5f, 0.08);
                break;
            case "button4":
                Arpeggio(b, rate, ["G5", "C6", "E6"], 0.1, Synth.Wave.Sine, 0.5f, 0.12);
                break;
            case "button5":
                // countdown beep
                Synth.Tone(b, rate, 0, 0.22, 440, 440, Synth.Wave.Square, 0.45f, 0.003, 0.05, 0.8f, 0.06);
                break;
            case "button6":
                // "Go!": an octave up and longer
                Synth.Tone(b, rate, 0, 0.5, 880, 880, Synth.Wave.Square, 0.45f, 0.003, 0.08, 0.8f, 0.08);
                // One and a half times 880 Hz, a fifth above, and quieter.
                Synth.Tone(b, rate, 0, 0.5, 1320, 1320, Synth.Wave.Sine, 0.2f, 0.003, 0.08, 0.6f, 0.08);
                break;
            case "denied":
                // "can't do that": two low buzzes, the second lower
                Synth.Tone(b, rate, 0, 0.08, 330, 320, Synth.Wave.Square, 0.5f, 0.003, 0.02, 0.8f, 0.02);
                // Starts 0.03 s after the first buzz's 0.08 s, so the two are heard apart.
                Synth.Tone(b, rate, 0.11, 0.1, 220, 210, Synth.Wave.Square, 0.5f, 0.003, 0.02, 0.8f, 0.04);
                break;
            case "lose":
                // a sad slide down, three steps and a long last note that sags
                Synth.Tone(b, rate, 0, 0.22, 392, 392, Synth.Wave.Saw, 0.5f, 0.01, 0.05, 0.8f, 0.04);
                Synth.Tone(b, rate, 0.25, 0.22, 370, 370, Synth.Wave.Saw, 0.5f, 0.01, 0.05, 0.8f, 0.04);
                Synth.Tone(b, rate, 0.5, 0.22, 349, 349, Synth.Wave.Saw, 0.5f, 0.01, 0.05, 0.8f, 0.04);
                Synth.Tone(b, rate, 0.75, 0.45, 330, 290, Synth.Wave.Saw, 0.55f, 0.01, 0.1, 0.8f, 0.1);
                // Half the frequency of the note above at both ends, so it sags in step an octave
                // below.
                Synth.Tone(b, rate, 0.75, 0.45, 165, 145, Synth.Wave.Triangle, 0.35f, 0.01, 0.1, 0.8f, 0.1);
                break;
            default:
                FeelClips.Render(name, b, rate);
                break;
        }
    }

    private static void Arpeggio(float[] b, int rate, string[] notes, double step, Synth.Wave wave, float gain, double lastLength)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Synth.NoteHz(notes[i]);
            // Earlier notes fill 90% of their step, so repeats stay distinct: with a step of 0.12
            // s they last 0.108 s. The last note has no successor and takes its own length; its
            // start plus that length must fit the clip, as in "start": 0.36 + 0.3 of 0.8 s.
            double length = i == notes.Length - 1 ? lastLength : step * 0.9;
            Synth.Tone(b, rate, i * step, length, hz, hz, wave, gain, 0.003, 0.04, 0.7f, 0.05);
        }
    }
}
