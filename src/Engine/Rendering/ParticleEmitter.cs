using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

/// <summary>
/// Particles thrown out from the node (an explosion, confetti). A burst throws all <see cref="count"/>
/// particles at once when the node becomes active; otherwise they stream out evenly, each living
/// <see cref="lifetime"/> seconds. The window draws them; the game only places the node.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Particles in a burst, or alive at once when streaming.</summary>
    [ValueRange(0, 10000)]
    public int count = 40;

    /// <summary>Colours the particles take, in turn; white when empty.</summary>
    public List<Color> colors = new();

    /// <summary>Starting speed, metres per second, in random directions of the upper hemisphere and a little below.</summary>
    public float speed = 6f;

    /// <summary>Seconds a particle lives.</summary>
    [ValueRange(0, 3600)]
    public float lifetime = 1.5f;

    /// <summary>Downward acceleration, metres per second squared.</summary>
    public float gravity = 9.81f;

    /// <summary>Edge of a particle's cube, metres.</summary>
    [ValueRange(0, 1e4)]
    public float size = 0.15f;

    /// <summary>All at once when the node becomes active (true), or a steady stream (false).</summary>
    public bool burst = true;

    /// <summary>Direction the emitter favours in the node's space; particles spread around it.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Tick at which the node last became active; particles are timed from it.</summary>
    public long StartedAtTick { get; private set; }

    protected internal override void OnEnable() => StartedAtTick = Runtime.Time.Ticks;

    protected internal override void Start() => StartedAtTick = Runtime.Time.Ticks;
}
