using Raylib_cs;
using TorqueDash.Desktop.Audio;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.App;

/// <summary>The sound device and the output that plays through it; silence when muted or when no device opens.</summary>
internal sealed class AudioDevice : IDisposable
{
    private readonly bool open;

    public AudioDevice(bool mute, IEnumerable<string> clipNames)
    {
        if (mute)
        {
            return;
        }

        Raylib.InitAudioDevice();
        open = Raylib.IsAudioDeviceReady();
        if (open)
        {
            Player = new RaylibAudioOutput(clipNames);
            Output = Player;
        }
        else
        {
            Console.Error.WriteLine("torquedash: no sound device; playing without sound");
        }
    }

    /// <summary>What the runtime plays through.</summary>
    public AudioOutput Output { get; } = new SilentAudioOutput();

    /// <summary>The real output; null without a device.</summary>
    public RaylibAudioOutput? Player { get; }

    public void Dispose()
    {
        Player?.Dispose();
        if (open)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
