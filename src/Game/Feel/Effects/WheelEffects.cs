/*
 * Turns a vehicle's motion into particles and ground marks, frame by frame. Awake gets the
 * vehicle's sense and Start the scene's pool, marks and surface, which Update relies on. Update
 * goes through the wheels first: each grounded one gets a slide speed that sets how many puffs it
 * owes and whether its skid mark continues. Landings and hits are then judged for the vehicle as a
 * whole. The per-wheel arrays share the wheel's index and carry state from one frame to the next.
 */
using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Feel.Effects;

/// <summary>
/// What a vehicle's wheels throw up and leave behind: dust from the driven wheels by the scene's
/// <see cref="GroundSurface"/>, smoke and skid marks where a tyre slides, a puff on landing, sparks on a hard hit
/// or a landing that bottoms out. Everything goes into the scene's <see cref="ParticlePool"/> and
/// <see cref="GroundMarks"/>, so nothing is allocated while driving.
/// </summary>
public sealed class WheelEffects : Component
{
    /// <summary>Most dust puffs a wheel throws per second.</summary>
    public float maxDustRate = 36f;

    /// <summary>Sliding speed from which a tyre smokes and marks the ground, metres per second.</summary>
    public float slideFrom = 4f;

    /// <summary>Sinking speed from which a landing throws a puff, metres per second.</summary>
    public float puffFrom = 2.5f;

    /// <summary>Speed lost in a hit (or sinking speed of a landing) from which sparks fly, metres per second.</summary>
    public float sparksFrom = 7f;

    /// <summary>
    /// Sizes the per-wheel arrays; Update skips wheels past this count.
    /// </summary>
    private const int MaxWheels = 8;

    /// <summary>
    /// Fraction of a puff each wheel still has to throw, carried over so that the rate holds at any
    /// frame rate.
    /// </summary>
    private readonly float[] owed = new float[MaxWheels];
    /// <summary>
    /// Where the wheel's last mark ended; meaningful only while its marking flag is true.
    /// </summary>
    private readonly Vector3[] lastMark = new Vector3[MaxWheels];
    private readonly bool[] marking = new bool[MaxWheels];
    private VehicleSense sense = null!;
    private ParticlePool pool = null!;
    private GroundMarks marks = null!;
    private GroundSurface surface = null!;
    private FeelRandom random;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Start()
    {
        pool = ParticlePool.In(Runtime);
        marks = GroundMarks.In(Runtime);
        surface = GroundSurface.Of(Runtime);
        random = new FeelRandom((uint)AudioOutput.NewVoiceId() * 0x5bd1e995u);
    }

    protected override void Update()
    {
        if (!sense.Driven)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var probe = sense.Probe;
        var up = Node.Up;
        var back = -Node.Forward;
        int n = Math.Min(probe.WheelCount, MaxWheels);
        for (int i = 0; i < n; i++)
        {
            var w = probe.Wheels[i];
            w.GetWorldPose(out var centre, out _);
            // The contact point is estimated from the wheel's centre and radius along the
            // vehicle's up axis, not read from a ground hit.
            var contact = centre - up * w.radius;
            if (!w.IsGrounded)
            {
                // Ends the strip, so the next slide after touching down does not draw a mark
                // across the jump.
                marking[i] = false;
                continue;
            }

            float rim = w.SpinVelocity * w.radius;
            // The larger of wheelspin or lock-up (rim speed against forward speed) and the
            // vehicle's sideways speed. A rim at 12 m/s on a vehicle doing 5 m/s gives 7.
            float slide = MathF.Max(MathF.Abs(rim - probe.ForwardSpeed), MathF.Abs(Vector3.Dot(probe.Velocity, Node.Right)));
            bool driven = w.motorTorque > 0f;
            // With the defaults, a driven wheel at 10 m/s rim speed that slides at 6 m/s owes 10 +
            // 9 = 19 puffs per second, about one every third frame at 60 frames per second.
            float rate = (driven ? surface.dustPerSpeed * MathF.Abs(rim) : 0f) + (slide > slideFrom ? slide * 1.5f : 0f);
            owed[i] += MathF.Min(rate, maxDustRate) * dt;
            // A long frame can owe several puffs: 36 per second over 0.1 s gives 3.6, so three are
            // thrown and 0.6 stays owed.
            while (owed[i] >= 1f)
            {
                owed[i] -= 1f;
                Dust(contact, back * (MathF.Abs(rim) * 0.12f), slide > slideFrom && surface.dustPerSpeed <= 0f);
            }

            if (slide > slideFrom)
            {
                // The first sliding frame only stores a start point; a mark needs two contacts to
                // run between.
                if (marking[i])
                {
                    var c = surface.marks;
                    // Harder slides mark darker: the floor of 0.35 holds up to 5.25 m/s, and full
                    // strength comes at 15 m/s.
                    marks.Lay(lastMark[i], contact, 0.32f, c with { A = c.A * Math.Clamp(slide / 15f, 0.35f, 1f) });
                }

                lastMark[i] = contact;
                marking[i] = true;
            }
            else
            {
                marking[i] = false;
            }
        }

        if (sense.Landing > puffFrom)
        {
            Puff(Node.Position - up * 0.4f, sense.Landing);
        }

        float knock = MathF.Max(sense.Hit, sense.Landing);
        if (knock > sparksFrom)
        {
            Sparks(Node.Position + Node.Forward * 1.2f - up * 0.2f, knock);
        }
    }

    private Color DustColor(bool smoke)
    {
        var list = surface.dust;
        // An empty dust list falls back to the smoke colour, and the remainder keeps the index
        // inside the list.
        return smoke || list.Count == 0 ? surface.smoke : list[(int)(random.Next() * list.Count) % list.Count];
    }

    private void Dust(Vector3 at, Vector3 drift, bool smoke)
    {
        pool.Emit(new Particle
        {
            Position = at + new Vector3(random.Signed() * 0.2f, 0.1f, random.Signed() * 0.2f),
            Velocity = drift + new Vector3(random.Signed() * 0.6f, 0.6f + random.Next() * 0.9f, random.Signed() * 0.6f),
            Life = 0.9f + random.Next() * 0.8f,
            Size = 0.5f + random.Next() * 0.3f,
            Grow = smoke ? 2f : 1.6f,
            Gravity = -0.25f,
            Drag = 1.6f,
            Color = DustColor(smoke),
            Look = ParticleLook.Puff,
        });
    }

    private void Puff(Vector3 at, float strength)
    {
        // A landing at 2.5 m/s would give 7 puffs and is raised to 8; from about 9.3 m/s the count
        // stays at 28.
        int count = Math.Clamp((int)(strength * 3f), 8, 28);
        for (int k = 0; k < count; k++)
        {
            // Spaces the puffs evenly around a level ring, each turned by a little chance so that
            // the ring looks uneven.
            float a = k * (MathF.PI * 2f / count) + random.Next() * 0.3f;
            var outwards = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            pool.Emit(new Particle
            {
                Position = at + outwards * 1.2f,
                Velocity = outwards * (2.5f + strength * 0.4f + random.Next() * 1.5f) + new Vector3(0, 0.6f + random.Next(), 0),
                Life = 1f + random.Next() * 0.6f,
                Size = 0.55f + random.Next() * 0.3f,
                Grow = 1.4f,
                Gravity = -0.2f,
                Drag = 2.6f,
                Color = DustColor(surface.dustPerSpeed <= 0f),
                Look = ParticleLook.Puff,
            });
        }
    }

    private void Sparks(Vector3 at, float strength)
    {
        int count = Math.Clamp((int)(strength * 2f), 10, 30);
        for (int k = 0; k < count; k++)
        {
            pool.Emit(new Particle
            {
                Position = at + new Vector3(random.Signed() * 0.6f, 0, random.Signed() * 0.3f),
                Velocity = new Vector3(random.Signed() * 5f, 2f + random.Next() * 5f, random.Signed() * 5f),
                Life = 0.3f + random.Next() * 0.4f,
                Size = 0.06f,
                Gravity = 9.81f,
                Drag = 0.5f,
                Color = random.Next() < 0.5f ? new Color(1f, 0.85f, 0.35f) : new Color(1f, 0.55f, 0.15f),
                Look = ParticleLook.Spark,
            });
        }
    }
}
