using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.Audio;

/// <summary>
/// One stereo raylib <see cref="AudioStream"/> that the device pulls from on its own thread through a callback,
/// filled by a <see cref="VoiceMixer"/>: the continuous voices keep sounding however long a frame takes, with no
/// buffer to top up from the game loop. raylib's callback carries no user pointer, so one stream is live at a time.
/// </summary>
internal sealed unsafe class VoiceStream : IDisposable
{
    private static VoiceMixer? live;
    private AudioStream stream;

    public VoiceStream(int sampleRate)
    {
        Mixer = new VoiceMixer(sampleRate);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Volatile.Write(ref live, Mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    public VoiceMixer Mixer { get; }

    /// <summary>Gain of every voice together, 0 to 1 (the effects volume).</summary>
    public float Volume
    {
        set => Raylib.SetAudioStreamVolume(stream, Math.Clamp(value, 0f, 1f));
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Volatile.Write(ref live, null);
        Raylib.UnloadAudioStream(stream);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var target = new Span<float>(buffer, (int)frames * 2);
        var mixer = Volatile.Read(ref live);
        if (mixer is null)
        {
            target.Clear();
            return;
        }

        mixer.Render(target);
    }
}
