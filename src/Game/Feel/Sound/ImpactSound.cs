using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>
/// The knocks a vehicle takes, heard: a thump on landing and a knock over logs and trunks, both scaled by how hard
/// they were, and a crunch when it hits a wall or a prop. Plays on the <see cref="SoundSource"/> of its own node.
/// </summary>
public sealed class ImpactSound : Component
{
    public SoundClip? thump;
    public SoundClip? knock;
    public SoundClip? crunch;

    /// <summary>Sinking speed of a landing that plays the thump at full volume, metres per second.</summary>
    public float fullLanding = 7f;

    /// <summary>Speed lost in a hit that plays the crunch at full volume, metres per second.</summary>
    public float fullHit = 10f;

    /// <summary>Suspension compression speed of a bump that plays the knock at full volume, metres per second.</summary>
    public float fullBump = 6f;

    private VehicleSense sense = null!;
    private SoundSource? source;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Start() => source = Node.GetComponent<SoundSource>();

    protected override void Update()
    {
        if (!sense.Driven)
        {
            return;
        }

        if (source is null)
        {
            return;
        }

        Listener.Place(Runtime, Node.Position, out _, out float gain);
        Play(thump, sense.Landing, fullLanding, gain);
        Play(crunch, sense.Hit, fullHit, gain);
        Play(knock, sense.Bump, fullBump, gain);
    }

    private void Play(SoundClip? clip, float strength, float full, float gain)
    {
        if (clip is not null && strength > 0f)
        {
            // even a soft touch is heard a little; the curve is steeper than linear, as hard knocks are
            float x = Math.Clamp(strength / full, 0f, 1f);
            source!.PlayOneShot(clip, gain * (0.15f + 0.85f * x * x));
        }
    }
}
