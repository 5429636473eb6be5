namespace TorqueDash.Engine;

/// <summary>Where one-shot sounds go: speakers on the desktop, a record in tests.</summary>
public abstract class AudioOutput
{
    public abstract void PlayOneShot(SoundSource source, SoundClip clip, float volume);
}
