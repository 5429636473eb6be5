using System.Numerics;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Effects;

/// <summary>
/// Lets the visible body of a vehicle sit back when it pulls away, dip when it brakes and lean out of a turn, on a
/// soft spring, while the physics body underneath stays as it is. Leans the vehicle's direct children that carry
/// meshes (the wheels, sensors and cameras are left alone), about the vehicle's origin at axle height.
/// </summary>
public sealed class BodyLean : Component
{
    /// <summary>Nose-up pitch per m/s² of forward acceleration, degrees.</summary>
    public float pitchPerAccel = 0.45f;

    /// <summary>Roll per m/s² of sideways acceleration, degrees.</summary>
    public float rollPerAccel = 0.35f;

    /// <summary>Largest lean either way, degrees.</summary>
    public float maxLean = 4f;

    /// <summary>Spring rate of the lean, 1/s: higher follows faster.</summary>
    public float stiffness = 9f;

    private const int MaxParts = 16;
    private readonly SceneNode[] parts = new SceneNode[MaxParts];
    private readonly Vector3[] restPosition = new Vector3[MaxParts];
    private readonly Quaternion[] restRotation = new Quaternion[MaxParts];
    private int partCount;
    private VehicleSense sense = null!;
    private Vector3 lastVelocity;
    private float pitch, roll, pitchRate, rollRate;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Start()
    {
        partCount = 0;
        var children = Node.Children;
        for (int i = 0; i < children.Count && partCount < MaxParts; i++)
        {
            var c = children[i];
            if (c.GetComponent<MeshRenderer>() is null || c.GetComponent<WheelCollider>() is not null ||
                c.GetComponent<Camera>() is not null || c.GetComponent<BoxCollider>() is not null)
            {
                continue;
            }

            parts[partCount] = c;
            restPosition[partCount] = c.LocalPosition;
            restRotation[partCount] = c.LocalRotation;
            partCount++;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var v = sense.Probe.Velocity;
        var accel = (v - lastVelocity) / dt;
        lastVelocity = v;
        float wantPitch = 0f, wantRoll = 0f;
        if (sense.Probe.Grounded > 0)
        {
            wantPitch = Math.Clamp(Vector3.Dot(accel, Node.Forward) * pitchPerAccel, -maxLean, maxLean);
            wantRoll = Math.Clamp(Vector3.Dot(accel, Node.Right) * rollPerAccel, -maxLean, maxLean);
        }

        // a damped spring, so the body settles with a little give instead of snapping
        Spring(ref pitch, ref pitchRate, wantPitch, dt);
        Spring(ref roll, ref rollRate, wantRoll, dt);
        var lean = Quaternion.CreateFromYawPitchRoll(0f, -pitch * (MathF.PI / 180f), roll * (MathF.PI / 180f));
        for (int i = 0; i < partCount; i++)
        {
            parts[i].LocalRotation = lean * restRotation[i];
            parts[i].LocalPosition = Vector3.Transform(restPosition[i], lean);
        }
    }

    /// <summary>Lean now, degrees: nose up and to the right positive.</summary>
    public (float Pitch, float Roll) Lean => (pitch, roll);

    private void Spring(ref float x, ref float rate, float target, float dt)
    {
        float k = stiffness * stiffness;
        float c = 2f * stiffness * 0.7f;
        rate += (k * (target - x) - c * rate) * dt;
        x += rate * dt;
    }
}
