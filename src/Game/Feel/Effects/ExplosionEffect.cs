using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Feel.Effects;

/// <summary>
/// A vehicle blowing up: a flash, a fireball that swells and rises, smoke that lingers, and the debris pieces
/// among the node's children thrown out on their own physics bodies. Put it on the explosion template's root.
/// With reduced motion the flash is small and dim.
/// </summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>Seconds before the debris pieces are cleared away.</summary>
    public float debrisSeconds = 6f;

    /// <summary>Speed the debris flies out at, metres per second.</summary>
    public float debrisSpeed = 9f;

    private static readonly Color[] fire = [new(1f, 0.9f, 0.45f, 0.9f), new(1f, 0.6f, 0.15f, 0.85f), new(0.95f, 0.35f, 0.08f, 0.8f)];
    private static readonly Color[] soot = [new(0.18f, 0.17f, 0.16f, 0.75f), new(0.28f, 0.26f, 0.24f, 0.7f), new(0.38f, 0.36f, 0.34f, 0.6f)];

    protected override void Start()
    {
        var pool = ParticlePool.In(Runtime);
        var random = new FeelRandom((uint)AudioOutput.NewVoiceId() * 2654435761u);
        var at = Node.Position + new Vector3(0, 0.8f, 0);
        bool reduced = MotionSetting.Reduced(Runtime);

        pool.Emit(new Particle
        {
            Position = at,
            Life = 0.18f,
            Size = reduced ? 2.5f : 7f,
            Grow = reduced ? 4f : 20f,
            Color = new Color(1f, 0.97f, 0.85f, reduced ? 0.4f : 0.95f),
            Look = ParticleLook.Puff,
        });
        // the fireball swells and rises fast; the smoke after it climbs slowly and lingers
        Cloud(pool, ref random, at, 26, 0.4f, 3f, 5f, 0.6f, 0.5f, 1.1f, 2.2f, -2f, 2.5f, fire);
        Cloud(pool, ref random, at, 30, 0.6f, 1f, 2f, 2.5f, 2f, 1f, 1.3f, -1.2f, 0.8f, soot);

        for (int i = 0; i < 24; i++)
        {
            pool.Emit(new Particle
            {
                Position = at,
                Velocity = new Vector3(random.Signed() * 9f, 3f + random.Next() * 8f, random.Signed() * 9f),
                Life = 0.5f + random.Next() * 0.6f,
                Size = 0.07f,
                Gravity = 9.81f,
                Drag = 0.4f,
                Color = fire[0],
                Look = ParticleLook.Spark,
            });
        }

        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RigidBody>() is { } body)
            {
                float a = i * 2.4f;
                body.Velocity = new Vector3(MathF.Cos(a) * debrisSpeed * (0.5f + random.Next() * 0.5f), debrisSpeed * (0.6f + random.Next() * 0.5f),
                    MathF.Sin(a) * debrisSpeed * (0.5f + random.Next() * 0.5f));
                body.AngularVelocity = new Vector3(random.Signed() * 8f, random.Signed() * 8f, random.Signed() * 8f);
            }
        }

        StartSequence(ClearDebris());
    }

    private static void Cloud(ParticlePool pool, ref FeelRandom random, Vector3 at, int count, float rise, float speed, float speedSpread,
        float life, float lifeSpread, float size, float grow, float gravity, float drag, Color[] colors)
    {
        for (int i = 0; i < count; i++)
        {
            var dir = Vector3.Normalize(new Vector3(random.Signed(), rise + random.Next(), random.Signed()));
            pool.Emit(new Particle
            {
                Position = at + dir * 0.6f,
                Velocity = dir * (speed + random.Next() * speedSpread),
                Life = life + random.Next() * lifeSpread,
                Size = size + random.Next() * 0.8f,
                Grow = grow,
                Gravity = gravity,
                Drag = drag,
                Color = colors[i % colors.Length],
                Look = ParticleLook.Puff,
            });
        }
    }

    private IEnumerator<Wait> ClearDebris()
    {
        yield return Wait.Seconds(debrisSeconds);
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<RigidBody>() is not null)
            {
                children[i].SetActive(false);
            }
        }
    }
}
