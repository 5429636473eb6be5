using System.Numerics;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

/// <summary>How a pooled particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A soft round puff facing the camera (dust, smoke, fire).</summary>
    Puff,

    /// <summary>A small solid cube (debris, grit).</summary>
    Chunk,

    /// <summary>A bright streak along its velocity (sparks).</summary>
    Spark,
}

/// <summary>One particle of a <see cref="ParticlePool"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds lived and seconds to live.</summary>
    public float Age, Life;

    /// <summary>Size at birth, metres, and its growth, metres per second.</summary>
    public float Size, Grow;

    /// <summary>Downward acceleration, m/s² (negative rises), and air drag, 1/s.</summary>
    public float Gravity, Drag;

    public Color Color;
    public ParticleLook Look;
}

/// <summary>
/// A fixed pool of short-lived particles that the game emits into (dust from wheels, puffs, sparks, an
/// explosion's fire and smoke) and the window draws. Made once with its full capacity: emitting and stepping
/// allocate nothing, and a full pool drops new particles rather than growing. One per scene, found or made by
/// <see cref="In"/>.
/// </summary>
public sealed class ParticlePool : Component
{
    /// <summary>Particles alive at once at most.</summary>
    public const int Capacity = 1536;

    private readonly Particle[] items = new Particle[Capacity];
    private int count;

    /// <summary>The particles alive now, in no particular order.</summary>
    public ReadOnlySpan<Particle> Alive => items.AsSpan(0, count);

    /// <summary>The scene's pool: the first live one, or a new one on a root node of its own.</summary>
    public static ParticlePool In(GameRuntime runtime) => SceneShared.In<ParticlePool>(runtime, "Particles");

    /// <summary>Adds a particle; false when the pool is full.</summary>
    public bool Emit(in Particle p)
    {
        if (count == Capacity)
        {
            return false;
        }

        items[count] = p;
        items[count].Age = 0f;
        count++;
        return true;
    }

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds and drops the ones whose life is over.</summary>
    public void Advance(float dt)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref items[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                items[i] = items[--count];
                i--;
                continue;
            }

            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Velocity.Y -= p.Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = MathF.Max(0f, p.Size + p.Grow * dt);
        }
    }

    protected internal override void Update() => Advance(Time.DeltaTime);
}
