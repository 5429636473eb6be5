using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.Audio;

/// <summary>
/// One stereo raylib <see cref="AudioStream"/> kept full by a thread of its own that renders a
/// <see cref="VoiceMixer"/> into the stream's two native buffers as soon as the device has played one. The device
/// plays from native memory, so the voices keep sounding through a long frame and through a garbage collection
/// (which would stall a managed device callback): the filler only has to come back within one buffer,
/// <see cref="BufferFrames"/> frames.
/// </summary>
internal sealed unsafe class VoiceStream : IDisposable
{
    /// <summary>Frames in each of the stream's two buffers: 1024 at 44.1 kHz is 23 ms, the most a change waits to be heard.</summary>
    public const int BufferFrames = 1024;

    private readonly float* buffer;
    private readonly Thread filler;
    private AudioStream stream;
    private volatile bool running = true;

    public VoiceStream(int sampleRate)
    {
        Mixer = new VoiceMixer(sampleRate);
        buffer = (float*)NativeMemory.AllocZeroed((nuint)(BufferFrames * 2 * sizeof(float)));

        // the size is raylib's default for streams made from now on: put it back for the music streams
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        Fill();
        Raylib.PlayAudioStream(stream);
        filler = new Thread(Run) { IsBackground = true, Name = "voice synthesis", Priority = ThreadPriority.AboveNormal };
        filler.Start();
    }

    public VoiceMixer Mixer { get; }

    /// <summary>Gain of every voice together, 0 to 1 (the effects volume).</summary>
    public float Volume
    {
        set => Raylib.SetAudioStreamVolume(stream, Math.Clamp(value, 0f, 1f));
    }

    public void Dispose()
    {
        running = false;
        filler.Join();
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        NativeMemory.Free(buffer);
    }

    private void Run()
    {
        while (running)
        {
            Fill();
            Thread.Sleep(2);
        }
    }

    private void Fill()
    {
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            Mixer.Render(new Span<float>(buffer, BufferFrames * 2));
            Raylib.UpdateAudioStream(stream, buffer, BufferFrames);
        }
    }
}
