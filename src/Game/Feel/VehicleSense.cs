using System.Numerics;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Feel;

/// <summary>
/// Reads one vehicle for the feel layer once a frame: its <see cref="VehicleProbe"/>, and the knocks it takes.
/// A landing after a flight, a wheel thrown up by a log or trunk, and a sudden change of speed against a wall or a
/// prop are each reported for one frame with their strength, for the sounds, the dust and the camera to answer.
/// Put it on a vehicle's root beside the sound and effect components that read it.
/// </summary>
public sealed class VehicleSense : Component
{
    /// <summary>Flight time after which touching down counts as a landing, seconds.</summary>
    public float minFlight = 0.18f;

    /// <summary>Change of speed within a frame beyond what the brakes can do that counts as a hit, metres per second.</summary>
    public float hitThreshold = 2.5f;

    /// <summary>Suspension compression speed that counts as a bump, metres per second.</summary>
    public float bumpThreshold = 2.2f;

    private const float BrakingDeceleration = 14f;

    private Vector3 lastVelocity;
    private float flight;
    private bool started;

    internal VehicleProbe Probe { get; } = new();

    /// <summary>Sinking speed at a touch-down this frame, metres per second; 0 when there was none.</summary>
    public float Landing { get; private set; }

    /// <summary>Speed lost to something hit this frame, metres per second; 0 when nothing was hit.</summary>
    public float Hit { get; private set; }

    /// <summary>Suspension slammed by a bump this frame, metres per second of compression; 0 when none.</summary>
    public float Bump { get; private set; }

    /// <summary>Whether the vehicle is driven (has a wheel drive): the bodies on the garage turntable are not, and stay silent.</summary>
    public bool Driven { get; private set; }

    /// <summary>Seconds since the last wheel left the ground; 0 on the ground.</summary>
    public float Flight => flight;

    /// <summary>The sense on <paramref name="vehicle"/>, added when the vehicle has none yet.</summary>
    internal static VehicleSense On(SceneNode vehicle) => vehicle.GetComponent<VehicleSense>() ?? vehicle.AddComponent(new VehicleSense());

    protected override void Start()
    {
        Probe.Attach(Node);
        Driven = Node.GetComponent<WheelDriveBase>() is not null;
        started = false;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Probe.Read(dt);
        var v = Probe.Velocity;
        Landing = 0f;
        Hit = 0f;
        Bump = 0f;
        if (!started)
        {
            // the first frame only learns where things stand
            started = true;
            lastVelocity = v;
            return;
        }

        bool onGround = Probe.Grounded > 0;
        if (onGround)
        {
            if (flight >= minFlight)
            {
                Landing = MathF.Max(0f, -lastVelocity.Y);
            }
            else if (Probe.Jolt > bumpThreshold)
            {
                Bump = Probe.Jolt;
            }

            flight = 0f;
        }
        else
        {
            flight += dt;
        }

        var change = new Vector2(v.X - lastVelocity.X, v.Z - lastVelocity.Z).Length() - BrakingDeceleration * dt;
        if (change > hitThreshold && Landing == 0f)
        {
            Hit = change;
        }

        lastVelocity = v;
    }
}
