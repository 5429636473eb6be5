using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Audio;

/// <summary>Where sound goes with --mute or when no sound device opens: nowhere, and the game goes on.</summary>
internal sealed class SilentAudioOutput : AudioOutput
{
    public override void PlayOneShot(SoundSource source, SoundClip clip, float volume)
    {
    }
}
