using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Audio;

/// <summary>
/// A sound source on a node. One-shot clips overlap whatever it already plays and are heard at
/// <see cref="volume"/> times their scale. A source with a <see cref="clip"/> and <see cref="loop"/> plays
/// music while its node is active and the source is switched on.
/// </summary>
public sealed class SoundSource : Component
{
    [ValueRange(0, 1)]
    public float volume = 1f;
    [OptionalReference]
    public SoundClip? clip;
    public bool loop;

    /// <summary>The source's on/off switch ("soundOff" and "soundOn" flip it on the music node).</summary>
    public bool enabled = true;

    /// <summary>This source's switch is the game's music switch: while it is off no music plays (see <see cref="MusicChoice"/>).</summary>
    public bool musicSwitch;

    /// <summary>Order in which sources became active; among tunes that want to play the latest is heard.</summary>
    public long ActivationSerial { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Whether looping music on this source should be heard now.</summary>
    public bool IsPlayingMusic => loop && clip is not null && enabled && Node.IsActiveAndStaying;

    protected internal override void OnEnable() => ActivationSerial = Runtime.NextActivationSerial();

    /// <summary>Plays a clip once at once, overlapping what already plays.</summary>
    public void PlayOneShot(SoundClip oneShot, float volumeScale)
    {
        if (!enabled)
        {
            return;
        }

        Runtime.Services.Audio.PlayOneShot(this, oneShot, volume * volumeScale);
    }
}
