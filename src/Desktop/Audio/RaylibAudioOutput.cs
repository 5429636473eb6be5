using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Audio;

/// <summary>
/// Speakers through raylib's audio device. Every clip is synthesised once at start-up: cues become a
/// <see cref="Sound"/> with a few aliases so the same cue can overlap itself; tunes become looping music
/// streams. <see cref="UpdateMusic"/> runs once per frame and plays the one tune <see cref="MusicChoice"/>
/// picks, stopping the others.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : AudioOutput, IDisposable
{
    /// <summary>How many copies of one cue can sound at once.</summary>
    public const int VoicesPerCue = 4;

    private readonly Dictionary<string, CueVoices> cues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TuneStream> tunes = new(StringComparer.Ordinal);
    private readonly List<TuneStream> tuneList = new();
    private readonly Func<SoundClip, bool> isTune;
    private readonly VoiceStream voices = new(ClipLibrary.SampleRate);
    private float effectsGain = 1f;
    private bool hushed;

    /// <summary>Frames in each half of a tune's stream buffer: 0.19 s at 44.1 kHz.</summary>
    public const int TuneBufferFrames = 8192;

    /// <summary>A cue asked for again within this many seconds restarts its last voice instead of stacking a copy in step with it.</summary>
    public const double SameMomentSeconds = 0.03;

    // real time, for cues asked for in the same moment
    private static readonly Stopwatch clock = Stopwatch.StartNew();

    public RaylibAudioOutput(IEnumerable<string> clipNames)
    {
        StartFade.Attach();
        isTune = clip => tunes.ContainsKey(clip.Name);
        var names = clipNames.Distinct(StringComparer.Ordinal).ToArray();
        var pcm = new short[names.Length][];
        Parallel.For(0, names.Length, i => pcm[i] = ClipLibrary.Render(names[i]));
        // tunes stream from buffers long enough to outlast a slow frame (raylib's default holds 33 ms, and a
        // frame that runs longer stutters the music); other streams keep the default
        Raylib.SetAudioStreamBufferSizeDefault(TuneBufferFrames);
        for (int i = 0; i < names.Length; i++)
        {
            if (ClipLibrary.IsTune(names[i]))
            {
                var tune = new TuneStream(names[i], pcm[i]);
                tunes[names[i]] = tune;
                tuneList.Add(tune);
            }
            else
            {
                cues[names[i]] = new CueVoices(pcm[i]);
            }
        }

        Raylib.SetAudioStreamBufferSizeDefault(0);
    }

    /// <summary>Gain of the music class (the tunes), 0 to 1; the settings' music volume.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>Gain of the effects class (every other clip and the continuous voices), 0 to 1; the settings' effects volume.</summary>
    public float EffectsGain
    {
        get => effectsGain;
        set
        {
            effectsGain = value;
            voices.Volume = hushed ? 0f : value;
        }
    }

    /// <summary>While true the continuous voices (engines, tyres, wind) are silent: the race is paused under them.</summary>
    public bool VoicesHushed
    {
        get => hushed;
        set
        {
            hushed = value;
            voices.Volume = value ? 0f : effectsGain;
        }
    }

    /// <summary>Cue plays so far, for diagnostics.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>Plays a cue clip; tunes are music and only play through <see cref="UpdateMusic"/>.</summary>
    public override void PlayOneShot(SoundSource source, SoundClip clip, float volume)
    {
        if (cues.TryGetValue(clip.Name, out var cue))
        {
            cue.Play(volume * EffectsGain);
            OneShotsPlayed++;
        }
    }

    /// <summary>Engines, tyres and wind, synthesised continuously on the audio thread.</summary>
    public override void SetVoice(int id, VoiceKind kind, string timbre, in VoiceState state) => voices.Mixer.Set(id, kind, timbre, state);

    /// <summary>Continuous voices sounding now, for diagnostics.</summary>
    public int VoicesSounding => voices.Mixer.Sounding;

    /// <summary>The tune heard now; null for silence.</summary>
    public string? PlayingTune { get; private set; }

    /// <summary>Plays the one tune that should be heard now, at its source's volume, and stops the rest.</summary>
    public void UpdateMusic(IReadOnlyList<SoundSource> sources)
    {
        for (int i = 0; i < tuneList.Count; i++)
        {
            tuneList[i].Wanted = -1f;
        }

        var chosen = MusicChoice.Pick(sources, isTune);
        PlayingTune = chosen?.clip!.Name;
        if (chosen is not null)
        {
            tunes[chosen.clip!.Name].Wanted = chosen.volume;
        }

        for (int i = 0; i < tuneList.Count; i++)
        {
            tuneList[i].Update(MusicGain);
        }
    }

    public void Dispose()
    {
        StartFade.Detach();
        voices.Dispose();
        foreach (var cue in cues.Values)
        {
            cue.Dispose();
        }

        foreach (var tune in tuneList)
        {
            tune.Dispose();
        }

        cues.Clear();
        tunes.Clear();
        tuneList.Clear();
    }

    private static Wave MakeWave(short[] pcm, out void* data)
    {
        data = NativeMemory.Alloc((nuint)(pcm.Length * sizeof(short)));
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        return new Wave
        {
            SampleCount = (uint)pcm.Length,
            SampleRate = ClipLibrary.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
    }

    private sealed class CueVoices : IDisposable
    {
        private readonly Sound[] voices = new Sound[VoicesPerCue];
        private int next;
        private long lastStart = long.MinValue;

        public CueVoices(short[] pcm)
        {
            var wave = MakeWave(pcm, out var data);
            voices[0] = Raylib.LoadSoundFromWave(wave);
            NativeMemory.Free(data);
            for (int i = 1; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(voices[0]);
            }
        }

        public void Play(float volume)
        {
            // asked for again at once (several frames inside one audio period, as in the first frames), copies
            // would start in step and add up to a clipped crack: the last voice starts again instead
            long now = clock.ElapsedTicks;
            bool sameMoment = now - lastStart < SameMomentSeconds * Stopwatch.Frequency;
            lastStart = now;
            if (!sameMoment)
            {
                // the voice that started longest ago: it has most likely finished
                next = (next + 1) % voices.Length;
            }

            var voice = voices[next];
            Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice);
        }

        public void Dispose()
        {
            for (int i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }
    }

    private sealed class TuneStream : IDisposable
    {
        private readonly byte* file;
        private Music music;
        private bool playing;

        public TuneStream(string name, short[] pcm)
        {
            Name = name;
            var wav = Pcm.ToWav(pcm, ClipLibrary.SampleRate);

            // the stream decodes from this memory while it plays, so it lives as long as the music
            file = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(file, wav.Length));
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, file, wav.Length);
            }

            music.Looping = true;
        }

        public string Name { get; }

        /// <summary>Volume this frame's sources want; negative when none does.</summary>
        public float Wanted { get; set; }

        public void Update(float gain)
        {
            if (Wanted >= 0f)
            {
                Raylib.SetMusicVolume(music, Math.Clamp(Wanted * gain, 0f, 1f));
                if (!playing)
                {
                    Raylib.PlayMusicStream(music);
                    playing = true;
                }
            }
            else if (playing)
            {
                Raylib.StopMusicStream(music);
                playing = false;
            }

            if (playing)
            {
                Raylib.UpdateMusicStream(music);
            }
        }

        public void Dispose()
        {
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free(file);
        }
    }
}
