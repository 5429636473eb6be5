using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>
/// Tyres screeching when they slide over the ground: wheels locked by the brakes at speed, wheels spinning under
/// the motor, a vehicle sliding sideways. Silent below <see cref="quietSlip"/> and in the air.
/// </summary>
public sealed class TyreSound : Component
{
    /// <summary>Sliding speed under which the tyres stay quiet, metres per second.</summary>
    public float quietSlip = 2.5f;

    /// <summary>Sliding speed at which the screech is at its loudest, metres per second.</summary>
    public float fullSlip = 14f;

    /// <summary>Loudness at full slide next to the ear, 0 to 1.</summary>
    public float volume = 0.8f;

    /// <summary>The tyres' character for the platform: "road" or "knobbly".</summary>
    public string voice = "road";

    private readonly int id = AudioOutput.NewVoiceId();
    private VehicleSense sense = null!;
    private float level;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Update()
    {
        if (!sense.Driven)
        {
            return;
        }

        var probe = sense.Probe;
        float want = 0f;
        if (probe.WheelCount > 0)
        {
            float onGround = probe.Grounded / (float)probe.WheelCount;
            want = Math.Clamp((probe.Slip - quietSlip) / (fullSlip - quietSlip), 0f, 1f) * onGround;
        }

        // a quick attack and a short tail, so one frame of slip neither clicks nor cuts off
        float rate = want > level ? 30f : 9f;
        level += (want - level) * (1f - MathF.Exp(-rate * Time.DeltaTime));
        Listener.Place(Runtime, Node.Position, out float pan, out float gain);
        var state = new VoiceState { Pitch = probe.Slip, Load = level, Gain = volume * gain * level, Pan = pan };
        Runtime.Services.Audio.SetVoice(id, VoiceKind.Tyres, voice, state);
    }
}
