namespace TorqueDash.Game.Feel.Sound;

/// <summary>
/// A simple engine and gearbox behind the driven wheels. On the ground with the throttle on, the crank turns with
/// the wheels through the gear chosen for the vehicle's speed (up at 92% of the redline, down when the lower gear
/// would sit under 60%), with a clutch that lets it rev to a launch speed when the wheels barely turn; a shift cuts
/// the load for a moment. Off the throttle the clutch opens and the engine falls back to idle on the overrun. In the
/// air it revs free towards the redline or idle; held on the brakes with the pedal down it revs against the clutch.
/// </summary>
internal sealed class EngineModel
{
    private const float UpshiftAt = 0.92f;
    private const float DownshiftBelow = 0.6f;
    private const float LaunchFraction = 0.35f;
    private const float ShiftSeconds = 0.14f;

    private readonly float idle;
    private readonly float redline;
    private readonly float[] gearSpeeds;
    private float shiftLeft;

    /// <param name="idleRpm">Crank speed at idle, revolutions per minute.</param>
    /// <param name="redlineRpm">Highest crank speed, revolutions per minute.</param>
    /// <param name="gearSpeeds">Road speed at the redline in each gear, metres per second, rising.</param>
    public EngineModel(float idleRpm, float redlineRpm, IReadOnlyList<float> gearSpeeds)
    {
        idle = idleRpm;
        redline = Math.Max(redlineRpm, idleRpm + 1f);
        this.gearSpeeds = new float[Math.Max(1, gearSpeeds.Count)];
        for (int i = 0; i < this.gearSpeeds.Length; i++)
        {
            this.gearSpeeds[i] = i < gearSpeeds.Count ? Math.Max(gearSpeeds[i], 0.5f) : 10f;
        }

        Rpm = idle;
    }

    /// <summary>Crank speed, revolutions per minute.</summary>
    public float Rpm { get; private set; }

    /// <summary>Gear engaged, 0 = first.</summary>
    public int Gear { get; private set; }

    /// <summary>How hard the engine pulls, 0 to 1.</summary>
    public float Load { get; private set; }

    public float IdleRpm => idle;

    public float RedlineRpm => redline;

    /// <summary>Advances the engine by <paramref name="dt"/> seconds.</summary>
    /// <param name="roadSpeed">Speed of the vehicle over the ground, metres per second (sign ignored).</param>
    /// <param name="rimSpeed">Rim speed of the driven wheels, metres per second (sign ignored).</param>
    /// <param name="throttle">Whether the motor drives.</param>
    /// <param name="onGround">Whether any wheel touches the ground.</param>
    /// <param name="revving">The pedal is down but the wheels are held (drive held on the grid): the engine revs against the clutch.</param>
    public void Step(float dt, float roadSpeed, float rimSpeed, bool throttle, bool onGround, bool revving = false)
    {
        roadSpeed = MathF.Abs(roadSpeed);
        rimSpeed = MathF.Abs(rimSpeed);
        shiftLeft = MathF.Max(0f, shiftLeft - dt);
        if (onGround)
        {
            ChooseGear(roadSpeed, throttle);
        }

        float target;
        float rate;
        if (throttle && onGround)
        {
            float coupled = rimSpeed / gearSpeeds[Gear] * redline;
            float launch = Gear == 0 ? idle + (redline - idle) * LaunchFraction : idle;
            target = MathF.Max(coupled, launch);
            rate = 14f;
        }
        else if (throttle)
        {
            target = redline * 0.97f;
            rate = 3f;
        }
        else if (revving)
        {
            target = redline * 0.8f;
            rate = 3.5f;
        }
        else
        {
            target = idle;
            rate = 2.2f;
        }

        if (shiftLeft > 0f)
        {
            // the clutch is out for the shift: the revs sag towards the next gear's
            rate = 5f;
        }

        Rpm += (target - Rpm) * (1f - MathF.Exp(-rate * dt));
        Rpm = Math.Clamp(Rpm, idle * 0.9f, redline);
        float wantLoad = throttle && shiftLeft <= 0f ? (onGround ? 1f : 0.55f) : revving ? 0.6f : 0f;
        Load += (wantLoad - Load) * (1f - MathF.Exp(-18f * dt));
    }

    private void ChooseGear(float speed, bool throttle)
    {
        int last = gearSpeeds.Length - 1;
        if (Gear < last && speed > gearSpeeds[Gear] * UpshiftAt)
        {
            Gear++;
            if (throttle)
            {
                shiftLeft = ShiftSeconds;
            }
        }
        else if (Gear > 0 && speed < gearSpeeds[Gear - 1] * DownshiftBelow)
        {
            Gear--;
        }
    }
}
