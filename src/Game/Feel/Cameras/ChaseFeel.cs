using System.Numerics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Feel.Cameras;

/// <summary>
/// The feel of a race view, layered on its <see cref="Camera"/> when drawn (the camera node stays where
/// <see cref="Follow"/> and <see cref="CameraClearance"/> put it): the view trails its vehicle a little on a spring,
/// widens with speed, shakes briefly on a hard landing or hit (scaled by how hard; never with the "reducedMotion"
/// setting on), and tips down over crests and in flight so the landing is in sight; a <see cref="StartFraming"/> beside it
/// moves it to show the grid during the countdown. Sits on a view node of a rig that follows its vehicle.
/// </summary>
public sealed class ChaseFeel : Component
{
    /// <summary>Spring rate of the trailing, 1/s: higher keeps the view closer.</summary>
    public float stiffness = 7f;

    /// <summary>Farthest the view trails its place, metres.</summary>
    public float maxLag = 2.2f;

    /// <summary>Speed from which the view widens, and speed at which it is widest, metres per second.</summary>
    public float wideFrom = 8f;
    public float wideAt = 30f;

    /// <summary>Degrees the view widens by at <see cref="wideAt"/>.</summary>
    public float widen = 12f;

    /// <summary>Shake for the hardest knock, metres; it dies away over <see cref="shakeSeconds"/>.</summary>
    public float maxShake = 0.35f;
    public float shakeSeconds = 0.4f;

    /// <summary>Landing sinking speed (or speed lost in a hit) from which the view shakes, metres per second.</summary>
    public float shakeFrom = 3.5f;

    /// <summary>Most the view tips down over a crest or in flight, degrees.</summary>
    public float maxLookDown = 7f;

    private Camera camera = null!;
    private StartFraming? framing;
    private SceneNode? vehicle;
    private VehicleSense? sense;
    private Vector3 lagged;
    private Vector3 lagRate;
    private float wide;
    private float shake;
    private float shakeTime;
    private float lookDown;
    private bool reducedMotion;
    private bool placed;

    protected override void Start()
    {
        camera = Node.GetComponent<Camera>()!;
        framing = Node.GetComponent<StartFraming>();
        vehicle = Node.Parent?.GetComponent<Follow>()?.target;
        sense = vehicle?.GetComponent<VehicleSense>();
        reducedMotion = MotionSetting.Reduced(Runtime);
        placed = false;
    }

    protected override void Update()
    {
        if (camera is null || vehicle is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var at = vehicle.Position;
        if (!placed || dt <= 0f)
        {
            lagged = at;
            lagRate = Vector3.Zero;
            placed = true;
        }
        else
        {
            // a damped spring towards the vehicle: the view sinks back as it pulls away and closes in as it brakes
            float k = stiffness * stiffness;
            float c = 2f * stiffness * 0.9f;
            lagRate += (k * (at - lagged) - c * lagRate) * dt;
            lagged += lagRate * dt;
        }

        var lag = lagged - at;
        lag.Y = Math.Clamp(lag.Y, -1f, 1.2f);
        if (lag.Length() > maxLag)
        {
            lag *= maxLag / lag.Length();
            lagged = at + lag;
        }

        float speed = sense?.Probe.Speed ?? 0f;
        float wantWide = Math.Clamp((speed - wideFrom) / (wideAt - wideFrom), 0f, 1f) * widen;
        wide += (wantWide - wide) * (1f - MathF.Exp(-2.5f * dt));

        if (sense is not null && !reducedMotion)
        {
            float knock = MathF.Max(sense.Landing, sense.Hit);
            if (knock > shakeFrom)
            {
                shake = MathF.Max(shake, Math.Clamp((knock - shakeFrom) / 8f, 0.15f, 1f) * maxShake);
                shakeTime = 0f;
            }
        }

        shakeTime += dt;
        float left = MathF.Max(0f, 1f - shakeTime / shakeSeconds);
        float amount = shake * left * left;
        var jolt = amount <= 0f ? Vector3.Zero : new Vector3(
            MathF.Sin(shakeTime * 71f) * 0.6f,
            MathF.Sin(shakeTime * 93f + 1.3f),
            MathF.Sin(shakeTime * 57f + 2.1f) * 0.4f) * amount;

        // over a crest (nose pitched up on the ramp) and in the air, tip the view down towards where it will land
        float wantDown = 0f;
        if (sense is not null)
        {
            float nose = MathF.Asin(Math.Clamp(vehicle.Forward.Y, -1f, 1f)) * (180f / MathF.PI);
            wantDown = Math.Clamp(nose * 0.5f, 0f, maxLookDown);
            if (sense.Flight > 0.15f)
            {
                wantDown = MathF.Max(wantDown, maxLookDown * Math.Clamp(sense.Flight / 0.6f, 0f, 1f));
            }
        }

        lookDown += (wantDown - lookDown) * (1f - MathF.Exp(-4f * dt));

        camera.FeelOffset = lag + jolt + (framing?.Offset ?? Vector3.Zero);
        camera.FeelFieldOfView = wide;
        camera.FeelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, lookDown * (MathF.PI / 180f));
    }

    /// <summary>The shake now, metres.</summary>
    public float Shaking => shake * MathF.Max(0f, 1f - shakeTime / shakeSeconds);
}
