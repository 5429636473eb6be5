using TorqueDash.Engine.Audio;
namespace TorqueDash.Engine.Services;

/// <summary>Where sounds go: speakers on the desktop, a record in tests.</summary>
public abstract class AudioOutput
{
    public abstract void PlayOneShot(SoundSource source, SoundClip clip, float volume);

    /// <summary>
    /// Keeps a continuous voice sounding with this frame's state. A voice is known by <paramref name="id"/>
    /// (one per sounding thing, from <see cref="NewVoiceId"/>) and lives while it is set every frame: one that
    /// is not set again fades out within a fraction of a second, so a hidden vehicle or an unloaded scene
    /// falls silent by itself. <paramref name="timbre"/> names the voice's character ("jeep", "truck" ...);
    /// the platform picks a default for a name it does not know. Main thread only.
    /// </summary>
    public virtual void SetVoice(int id, VoiceKind kind, string timbre, in VoiceState state)
    {
    }

    private static int lastVoiceId;

    /// <summary>A voice identifier no other voice in this process has.</summary>
    public static int NewVoiceId() => Interlocked.Increment(ref lastVoiceId);
}
