using TorqueDash.Engine.Audio;

namespace TorqueDash.Desktop.Audio;

/// <summary>
/// Synthesises the continuous voices (engines, tyres, wind) into interleaved stereo, sample by sample, from the
/// latest state the game set for each. The game thread calls <see cref="Set"/> once a frame per voice; the audio
/// thread calls <see cref="Render"/> whenever the device wants samples, so the sound never waits for a frame.
/// Parameters glide towards what was set, so a frame's step is never heard as a click. A voice that is not set for
/// <see cref="HoldSeconds"/> fades out and frees its slot. Nothing is allocated after construction.
/// </summary>
internal sealed class VoiceMixer
{
    /// <summary>Voices that can sound at once.</summary>
    public const int Slots = 12;

    /// <summary>How long a voice keeps its last state without being set again, seconds.</summary>
    public const float HoldSeconds = 0.25f;

    /// <summary>Gain under which a voice not yet sounding is not started.</summary>
    public const float MinGain = 0.01f;

    private readonly Slot[] slots = new Slot[Slots];
    private readonly int rate;
    private readonly Dictionary<string, EngineTimbre> engines = new(StringComparer.Ordinal);
    private long rendered;

    public VoiceMixer(int sampleRate)
    {
        rate = sampleRate;
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot();
        }

        foreach (var t in EngineTimbre.All)
        {
            engines[t.Name] = t;
        }
    }

    /// <summary>Voices sounding now (set recently or still fading).</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            for (int i = 0; i < slots.Length; i++)
            {
                if (Volatile.Read(ref slots[i].Id) != 0)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Game thread: the latest state of a voice. A voice with a new id takes a free slot; with none free it is not heard.</summary>
    public void Set(int id, VoiceKind kind, string timbre, in VoiceState state)
    {
        Slot? slot = null;
        for (int i = 0; i < slots.Length; i++)
        {
            if (Volatile.Read(ref slots[i].Id) == id)
            {
                slot = slots[i];
                break;
            }
        }

        if (slot is null)
        {
            if (state.Gain < MinGain)
            {
                return;
            }

            Slot? quietest = null;
            for (int i = 0; i < slots.Length && slot is null; i++)
            {
                if (Volatile.Read(ref slots[i].Id) == 0)
                {
                    slot = slots[i];
                }
                else if (quietest is null || slots[i].Gain < quietest.Gain)
                {
                    quietest = slots[i];
                }
            }

            // all taken (a street full of traffic): a clearly louder voice takes the quietest one's place
            if (slot is null && quietest is not null && state.Gain > quietest.Gain * 2f)
            {
                slot = quietest;
                Volatile.Write(ref slot.Id, 0);
            }

            if (slot is null)
            {
                return;
            }

            slot.Begin(kind, engines.GetValueOrDefault(timbre) ?? EngineTimbre.All[0], timbre == "knobbly", state, (uint)id);
            Volatile.Write(ref slot.Id, id);
        }

        slot.Pitch = state.Pitch;
        slot.Load = Math.Clamp(state.Load, 0f, 1f);
        slot.Gain = Math.Clamp(state.Gain, 0f, 1f);
        slot.Pan = Math.Clamp(state.Pan, -1f, 1f);
        Volatile.Write(ref slot.SetAt, Volatile.Read(ref rendered));
    }

    /// <summary>Audio thread: fills <paramref name="stereo"/> (left, right, left, right ...) with the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        long now = Volatile.Read(ref rendered);
        long hold = (long)(HoldSeconds * rate);
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (Volatile.Read(ref slot.Id) == 0)
            {
                continue;
            }

            bool stale = now - Volatile.Read(ref slot.SetAt) > hold;
            if (stale && slot.SmoothGain < 1e-4f)
            {
                Volatile.Write(ref slot.Id, 0);
                continue;
            }

            slot.Mix(stereo, frames, rate, stale);
        }

        // keep the sum of loud voices inside the rails with a gentle knee instead of hard clipping
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            stereo[i] = x / (1f + 0.35f * MathF.Abs(x));
        }

        Volatile.Write(ref rendered, now + frames);
    }

    private sealed class Slot
    {
        public int Id;
        public long SetAt;

        // targets, written by the game thread
        public float Pitch;
        public float Load;
        public float Gain;
        public float Pan;

        // the audio thread's own
        public float SmoothGain;
        private VoiceKind kind;
        private EngineTimbre engine = EngineTimbre.All[0];
        private bool knobbly;
        private float pitch;
        private float load;
        private float pan;
        private double cycle;
        private double lfo;
        private double squeal;
        private uint noise;
        private float low;
        private float band;
        private float body;

        public void Begin(VoiceKind kind, EngineTimbre engine, bool knobbly, in VoiceState state, uint seed)
        {
            this.kind = kind;
            this.engine = engine;
            this.knobbly = knobbly;
            pitch = state.Pitch;
            load = state.Load;
            pan = state.Pan;
            SmoothGain = 0f;
            cycle = 0;
            lfo = 0;
            squeal = 0;
            noise = seed * 2654435761u | 1u;
            low = 0f;
            band = 0f;
            body = 0f;
        }

        public void Mix(Span<float> stereo, int frames, int rate, bool fading)
        {
            // glide constants: pitch over ~30 ms, gain and load over ~15 ms
            float glide = 1f - MathF.Exp(-1f / (0.03f * rate));
            float quick = 1f - MathF.Exp(-1f / (0.015f * rate));
            float wantPitch = Pitch;
            float wantLoad = Load;
            float wantGain = fading ? 0f : Gain;
            float wantPan = Pan;
            for (int f = 0; f < frames; f++)
            {
                pitch += (wantPitch - pitch) * glide;
                load += (wantLoad - load) * quick;
                SmoothGain += (wantGain - SmoothGain) * quick;
                pan += (wantPan - pan) * quick;
                float s = kind switch
                {
                    VoiceKind.Engine => Engine(rate),
                    VoiceKind.Tyres => Tyres(rate),
                    _ => Wind(rate),
                };
                s *= SmoothGain;

                // equal-power pan
                float angle = (pan + 1f) * (MathF.PI / 4f);
                stereo[2 * f] += s * MathF.Cos(angle);
                stereo[2 * f + 1] += s * MathF.Sin(angle);
            }
        }

        private float White()
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            return noise / (float)uint.MaxValue * 2f - 1f;
        }

        // Four-stroke firing: one cycle per two turns of the crank, each cylinder's pulse a decaying ring at
        // the exhaust's own resonance, a little uneven from cylinder to cylinder, with noise in each pulse that
        // grows with load. A sine at the firing rate gives body; load drives it harder into a soft clip.
        private float Engine(int rate)
        {
            var e = engine;
            double cycleHz = Math.Max(pitch, 100f) / 120.0;
            cycle += cycleHz / rate;
            cycle -= Math.Floor(cycle);
            double position = cycle * e.Cylinders;
            int firing = (int)position;
            double since = (position - firing) / (cycleHz * e.Cylinders);
            float amp = e.Pulses[firing % e.Pulses.Length];
            float ring = (float)(Math.Exp(-since / e.PulseSeconds) * Math.Sin(2 * Math.PI * e.ResonanceHz * (1 + 0.25 * load) * since));
            float hiss = White() * (float)Math.Exp(-since / (e.PulseSeconds * 0.6)) * (e.Rasp * (0.3f + load));
            float knock = White() * (float)Math.Exp(-since / 0.0006) * e.Clatter;
            float fire = (float)Math.Sin(2 * Math.PI * (position - firing)) * e.Body;
            float raw = amp * (ring + hiss) + knock + fire * (0.7f + 0.3f * amp);

            // a low-pass that opens with load: muffled on the overrun, bright and rough when pulling
            float cutoff = e.CutoffHz * (0.55f + 0.9f * load) * (0.8f + pitch / 12000f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
            low += a * (raw - low);
            float drive = 1.2f + 2.2f * load;
            return MathF.Tanh(low * drive) * (0.55f + 0.2f * load);
        }

        // Squeal: two close tones that wobble and flutter, over band-limited hiss; knobbly tyres rumble more than they sing.
        private float Tyres(int rate)
        {
            lfo += 9.0 / rate;
            lfo -= Math.Floor(lfo);
            float wobble = (float)Math.Sin(2 * Math.PI * lfo);
            double hz = (knobbly ? 820 : 1150) + Math.Min(pitch, 30f) * 12 + wobble * 45;
            squeal += hz / rate;
            squeal -= Math.Floor(squeal);
            float tone = (float)(Math.Sin(2 * Math.PI * squeal) + 0.45 * Math.Sin(2 * Math.PI * squeal * 1.51));
            float n = White();
            float a = 1f - MathF.Exp(-2f * MathF.PI * 2800f / rate);
            low += a * (n - low);
            band += 0.02f * (low - band);
            float hiss = low - band;
            float flutter = 0.75f + 0.25f * MathF.Abs(band) * 8f;
            float toneShare = knobbly ? 0.45f : 0.7f;
            return (tone * toneShare * flutter + hiss * (1.2f - toneShare)) * 0.8f * (0.4f + 0.6f * load);
        }

        // Rushing air: low-passed noise that brightens with speed and gusts slowly.
        private float Wind(int rate)
        {
            lfo += 0.37 / rate;
            lfo -= Math.Floor(lfo);
            float gust = 0.8f + 0.2f * (float)Math.Sin(2 * Math.PI * lfo);
            float cutoff = 250f + 45f * Math.Min(pitch, 45f);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / rate);
            low += a * (White() - low);
            body += 0.05f * (low - body);
            return (low - 0.5f * body) * 1.6f * gust;
        }
    }
}

/// <summary>What makes one engine sound like itself.</summary>
/// <param name="Name">The voice name the game's vehicles use.</param>
/// <param name="Cylinders">Pulses per two turns of the crank.</param>
/// <param name="Pulses">Loudness of each cylinder's pulse, in firing order (uneven gives burble).</param>
/// <param name="ResonanceHz">Ring of the exhaust, Hz.</param>
/// <param name="PulseSeconds">How fast a pulse dies, seconds.</param>
/// <param name="Rasp">Noise in each pulse.</param>
/// <param name="Clatter">Sharp click at each firing (diesel knock).</param>
/// <param name="Body">Sine at the firing rate.</param>
/// <param name="CutoffHz">Brightness at full load.</param>
internal sealed record EngineTimbre(string Name, int Cylinders, float[] Pulses, double ResonanceHz, double PulseSeconds, float Rasp,
    float Clatter, float Body, float CutoffHz)
{
    public static readonly EngineTimbre[] All =
    [
        // a straight six: smooth, even, mid-pitched
        new("jeep", 6, [1f, 0.92f, 0.97f, 0.9f, 1f, 0.94f], 190, 0.0045, 0.35f, 0f, 0.55f, 2200f),

        // a big eight with an uneven beat: deep and lumpy
        new("monster", 8, [1f, 0.6f, 0.95f, 0.7f, 0.9f, 0.55f, 1f, 0.75f], 120, 0.006, 0.5f, 0f, 0.75f, 1500f),

        // a four-cylinder diesel: low, knocking
        new("truck", 4, [1f, 0.85f, 0.95f, 0.8f], 150, 0.005, 0.3f, 0.35f, 0.6f, 1700f),

        // a big six diesel: knocking but fuller
        new("monstertruck", 6, [1f, 0.75f, 0.9f, 0.8f, 0.95f, 0.7f], 105, 0.0065, 0.4f, 0.25f, 0.8f, 1400f),

        // a small four: buzzy and high
        new("hatch", 4, [1f, 0.95f, 0.98f, 0.93f], 330, 0.003, 0.45f, 0f, 0.4f, 3200f),
    ];
}
