/*
 * Runs the desktop app for a set time while a parec process records the speakers, then sets the
 * recording beside what the game reported. Run drives the frames, and every sixth frame adds a Row
 * from the player's EngineSound and from EventTap, which sits between the runtime and the real
 * audio output. Once parec has ended, ReadWav turns its file into mono samples and Report prints
 * the gaps and the timeline. The two clocks are joined only by the 0.3 s waits around the loop, so
 * those waits and the offset in Report belong together.
 */
using System.Diagnostics;
using TorqueDash.Desktop.App;
using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Game;
using TorqueDash.Game.Feel.Sound;

namespace TorqueDash.Bench;

/// <summary>
/// Plays a race scene in a real window with sound at 60 frames a second, pressing "start" whenever it is shown and
/// holding "drive" in a pattern (5 s on, 1.2 s off), while recording the speakers from a PulseAudio monitor with
/// parec. Then reads the recording: stretches of digital silence (underruns of the continuous voices), and a
/// timeline of drive, the player's engine speed and gear, and the sound's loudness and brightness.
/// Args: [scene] [seconds] --monitor SOURCE [--wav FILE]. Needs a display and a PulseAudio server.
/// </summary>
public sealed class SoundBench : IBench
{
    private const int Rate = 44100;

    public string Name => "sound";

    public string Description => "a race with sound, drive pulsed, recorded from a PulseAudio monitor: underruns and an engine timeline (needs a display and --monitor)";

    /// <summary>
    /// Returns 2 when the display or the monitor is missing, 1 when no sound device opens or the
    /// scene does not load, and 0 after a report.
    /// </summary>
    public int Run(string[] args)
    {
        // Both options are cut out of args before the positional ones are read, so scene and
        // seconds are found wherever the options stand.
        string? monitor = Value(ref args, "--monitor");
        string wav = Value(ref args, "--wav") ?? Path.Combine(Path.GetTempPath(), "torquedash-sound.wav");
        string scene = args.Length > 0 ? args[0] : "Forest";
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 60;
        if (monitor is null || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("sound: needs a display and --monitor SINK.monitor (a PulseAudio source to record)");
            return 2;
        }

        var content = GameAssembly.OpenContent();
        var options = new DesktopOptions { Width = 1280, Height = 720, TargetFps = 60 };
        var tap = new EventTap();
        // The tap gets the real output inside the app's constructor, when the services are built,
        // so it is in place before any frame runs.
        using var app = new DesktopApp(options, content, parts => RaceDriver.Services(parts with { Audio = tap.Wrap(parts.Audio) }));
        if (app.Audio is null)
        {
            Console.Error.WriteLine("sound: no sound device opened");
            return 1;
        }

        if (!app.LoadFirstScene(scene))
        {
            return 1;
        }

        // ReadWav relies on this format: two channels of 16-bit samples, 4 bytes a frame, at Rate.
        // Change them together.
        var rec = Process.Start(new ProcessStartInfo("parec", ["-d", monitor, "--format=s16le", $"--rate={Rate}", "--channels=2", "--file-format=wav", wav])
        {
            UseShellExecute = false,
        })!;
        // Gives parec time to start recording before the clock starts.
        Thread.Sleep(300);
        var clock = Stopwatch.StartNew();
        var timeline = new List<Row>();
        var driver = new RaceDriver(app);
        int frame = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !app.ShouldClose)
        {
            double t = clock.Elapsed.TotalSeconds;
            // Drive is first held from 4 s to 9 s, let go until 10.2 s, then held again: at t =
            // 9.5, 5.5 % 6.2 is 5.5, which is not under 5.
            bool drive = t > 4 && (t - 4) % 6.2 < 5.0;
            driver.Frame(drive);
            frame++;
            // At 60 frames a second this is a row about every 0.1 s. While there is no live player
            // engine no row is added, and what the tap has noted waits for the next one.
            if (frame % 6 == 0 && Player(app.Runtime) is { } engine)
            {
                var rb = engine.Node.GetComponent<RigidBody>();
                timeline.Add(new Row(clock.Elapsed.TotalSeconds, drive, engine.Rpm, engine.Gear, rb?.Velocity.Length() ?? 0, tap.TakeScreech(), tap.TakeEvents()));
            }
        }

        // Keeps recording 0.3 s past the last frame; Report subtracts the same 0.3 when it lines
        // up the clocks.
        Thread.Sleep(300);
        rec.Kill();
        rec.WaitForExit();
        // Dispose does not run the quit hooks, so they are called here, while the app still
        // exists.
        app.RunQuitHooks();

        var samples = ReadWav(wav);
        Report(scene, samples, timeline, wav);
        return 0;
    }

    /// <summary>
    /// The first live engine sound on an active node tagged "Player", or null, as when no race is
    /// on.
    /// </summary>
    private static EngineSound? Player(GameRuntime runtime)
    {
        var engines = runtime.All<EngineSound>();
        for (int i = 0; i < engines.Count; i++)
        {
            if (engines[i].Node.Tag == "Player" && engines[i].Node.IsActiveAndStaying && engines[i].IsLive)
            {
                return engines[i];
            }
        }

        return null;
    }

    /// <summary>
    /// One sample of the race: T is in seconds on Run's clock, while Screech and Events cover the
    /// time since the row before.
    /// </summary>
    private sealed record Row(double T, bool Drive, float Rpm, int Gear, float Speed, float Screech, string Events);

    private static void Report(string scene, float[] mono, List<Row> timeline, string wav)
    {
        // digital silence of 5 ms or more once the race has begun is a gap in the continuous output
        int gaps = 0, run = 0, longest = 0;
        for (int i = Rate * 2; i < mono.Length; i++)
        {
            if (mono[i] == 0f)
            {
                run++;
            }
            else
            {
                // Rate / 200 is 220 samples, just under 5 ms. Shorter runs are not counted as gaps
                // but still compete for the longest.
                if (run >= Rate / 200)
                {
                    gaps++;
                }

                longest = Math.Max(longest, run);
                run = 0;
            }
        }

        Console.WriteLine($"sound, scene {scene}: {mono.Length / (double)Rate:F1} s recorded to {wav}");
        Console.WriteLine($"  gaps of digital silence >= 5 ms after the first 2 s: {gaps} (longest run of zero samples {longest * 1000.0 / Rate:F1} ms)");
        // two bands of the recording: the screech's (600 to 1600 Hz) and the thump's (under 120 Hz)
        var screechBand = Band(mono, 600, 1600);
        var thumpBand = Band(mono, 0, 120);
        Console.WriteLine("  t s   drive  rpm   gear  m/s   screech set  rms    600-1600 Hz  <120 Hz  one-shots");
        // Lines up the end of the recording with the last row plus the 0.3 s wait. With 61.0 s
        // recorded and a last row at 60.0 the offset is 0.7, so a row at 10.0 is looked up 10.7 s
        // into the recording.
        double offset = mono.Length / (double)Rate - (timeline.Count > 0 ? timeline[^1].T : 0) - 0.3;
        // Two rows make one printed line of about 0.2 s, the length of the Rate / 5 window
        // measured below. Events and screech are merged from both rows so the second one's are not
        // lost; the other values are the first row's.
        for (int i = 0; i < timeline.Count; i += 2)
        {
            var p = timeline[i];
            string events = p.Events + (i + 1 < timeline.Count ? timeline[i + 1].Events : "");
            float screech = Math.Max(p.Screech, i + 1 < timeline.Count ? timeline[i + 1].Screech : 0f);
            int at = (int)((p.T + offset) * Rate);
            // Rms does not check its range, so a row whose window would leave the recording is
            // skipped here.
            if (at < 0 || at + Rate / 5 > mono.Length)
            {
                continue;
            }

            Console.WriteLine($"  {p.T,5:F1}  {(p.Drive ? "held" : "-   "),-5} {p.Rpm,5:F0}  {p.Gear,3}  {p.Speed,5:F1}  {screech,6:F2}       {Rms(mono, at, Rate / 5),5:F3}  {Rms(screechBand, at, Rate / 5),7:F3}      {Rms(thumpBand, at, Rate / 5),6:F3}   {events}");
        }
    }

    private static double Rms(float[] s, int at, int n)
    {
        double sum = 0;
        for (int j = at; j < at + n; j++)
        {
            sum += s[j] * s[j];
        }

        return Math.Sqrt(sum / n);
    }

    /// <summary>The signal through a high-pass at <paramref name="lowHz"/> and a low-pass at <paramref name="highHz"/> (one pole each, twice).</summary>
    private static float[] Band(float[] x, double lowHz, double highHz)
    {
        var y = new float[x.Length];
        // Each coefficient comes from its cutoff and the sample rate: 600 Hz gives hp of about
        // 0.918, and 1600 Hz gives lp of about 0.204. The filter state starts at zero, as if
        // silence came before the first sample.
        float hp = (float)Math.Exp(-2 * Math.PI * Math.Max(lowHz, 1) / Rate);
        float lp = 1f - (float)Math.Exp(-2 * Math.PI * highHz / Rate);
        float h1 = 0, h2 = 0, l1 = 0, l2 = 0, px = 0, p1 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            // With lowHz at 0 the high-pass is left out, so the thump band keeps everything below
            // its upper cutoff.
            if (lowHz > 0)
            {
                h1 = hp * (h1 + v - px);
                px = v;
                h2 = hp * (h2 + h1 - p1);
                p1 = h1;
                v = h2;
            }

            l1 += lp * (v - l1);
            l2 += lp * (l1 - l2);
            y[i] = l2;
        }

        return y;
    }

    /// <summary>Passes every sound on to the speakers and notes what the game asked for: one-shots by name and the loudest tyre screech.</summary>
    private sealed class EventTap : AudioOutput
    {
        private readonly List<string> played = new();
        /// <summary>
        /// Set by Wrap, which must run before any sound is passed on.
        /// </summary>
        private AudioOutput inner = null!;
        private float screech;

        public AudioOutput Wrap(AudioOutput output)
        {
            inner = output;
            return this;
        }

        public override void PlayOneShot(SoundSource source, SoundClip clip, float volume)
        {
            played.Add($"{clip.Name}@{volume:F2}");
            inner.PlayOneShot(source, clip, volume);
        }

        public override void SetVoice(int id, VoiceKind kind, string timbre, in VoiceState state)
        {
            if (kind == VoiceKind.Tyres)
            {
                // Keeps the peak gain of all tyre voices, not only the player's, until TakeScreech
                // clears it.
                screech = Math.Max(screech, state.Gain);
            }

            inner.SetVoice(id, kind, timbre, state);
        }

        /// <summary>
        /// Reading resets the peak, so each row gets only the loudest screech since the last read.
        /// </summary>
        public float TakeScreech()
        {
            float s = screech;
            screech = 0f;
            return s;
        }

        public string TakeEvents()
        {
            string e = string.Join(' ', played);
            played.Clear();
            return e;
        }
    }

    private static float[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Chunks begin after the 12-byte RIFF header. Each has a 4-byte name and a 4-byte length,
        // so the walk jumps 8 bytes plus that length until it meets "data".
        int data = 12;
        while (data + 8 <= bytes.Length && !(bytes[data] == 'd' && bytes[data + 1] == 'a' && bytes[data + 2] == 't' && bytes[data + 3] == 'a'))
        {
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        }

        data += 8;
        // Samples are taken up to the end of the file; the data chunk's own length is not used.
        int frames = (bytes.Length - data) / 4;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            // Adding both channels and dividing by 65536 averages them and scales to -1 up to just
            // under 1.
            mono[i] = (BitConverter.ToInt16(bytes, data + i * 4) + BitConverter.ToInt16(bytes, data + i * 4 + 2)) / 65536f;
        }

        return mono;
    }

    /// <summary>
    /// Returns the word after name and removes both from args: "Desert --monitor X 30" becomes
    /// "Desert 30". When name is absent or comes last, the result is null and args stays as it was.
    /// </summary>
    private static string? Value(ref string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length)
        {
            return null;
        }

        string v = args[i + 1];
        args = [.. args[..i], .. args[(i + 2)..]];
        return v;
    }
}
