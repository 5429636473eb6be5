using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>An effect that is heard once when it appears (a zombie splat, a figure knocked over), on the <see cref="SoundSource"/> of its node, quieter further from the camera.</summary>
public sealed class EffectSound : Component
{
    public SoundClip? clip;

    /// <summary>Loudness next to the ear, 0 to 1.</summary>
    public float volume = 0.8f;

    protected override void Start()
    {
        var source = Node.GetComponent<SoundSource>();
        if (source is not null && clip is not null)
        {
            Listener.Place(Runtime, Node.Position, out _, out float gain);
            source.PlayOneShot(clip, volume * gain);
        }
    }
}
