using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>
/// The vehicle's engine, heard from the drawing camera: pitch from a gearbox behind the driven wheels, load and
/// growl while the motor drives, overrun down to idle when it stops, free revs in the air, and revs on the spot when
/// the player holds "drive" while the wheels are still held. Put it on a vehicle's
/// root (it adds a <see cref="VehicleSense"/> when there is none); the player's vehicle and the opponents carry the same one.
/// </summary>
public sealed class EngineSound : Component
{
    /// <summary>The engine's character, as the platform knows it: "jeep", "monster", "truck", "hatch" ...</summary>
    public string voice = "jeep";

    /// <summary>Crank speed at idle, revolutions per minute.</summary>
    public float idleRpm = 800f;

    /// <summary>Highest crank speed, revolutions per minute.</summary>
    public float redlineRpm = 6000f;

    /// <summary>Road speed at the redline in each gear, metres per second, rising.</summary>
    public List<float> gearSpeeds = new() { 8f, 14f, 21f, 29f, 38f };

    /// <summary>Loudness at full load and revs next to the ear, 0 to 1.</summary>
    public float volume = 0.8f;

    private readonly int id = AudioOutput.NewVoiceId();
    private VehicleSense sense = null!;
    private EngineModel model = null!;

    /// <summary>The engine as it runs now.</summary>
    internal EngineModel Model => model;

    /// <summary>Crank speed now, revolutions per minute (idle before the first frame).</summary>
    public float Rpm => model?.Rpm ?? idleRpm;

    /// <summary>Gear engaged now, 1 = first.</summary>
    public int Gear => (model?.Gear ?? 0) + 1;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Start()
    {
        model = new EngineModel(idleRpm, redlineRpm, gearSpeeds);
    }

    protected override void Update()
    {
        if (!sense.Driven)
        {
            return;
        }

        var probe = sense.Probe;

        // the player holding "drive" while the wheels are still held (on the grid, in the countdown) revs the engine
        bool revving = !probe.Throttle && Node.Tag == "Player" && Input.ButtonHeld("drive");
        model.Step(Time.DeltaTime, probe.ForwardSpeed, probe.DrivenRimSpeed, probe.Throttle, probe.Grounded > 0, revving);
        Listener.Place(Runtime, Node.Position, out float pan, out float gain);
        float revs = Math.Clamp((model.Rpm - model.IdleRpm) / (model.RedlineRpm - model.IdleRpm), 0f, 1f);
        var state = new VoiceState
        {
            Pitch = model.Rpm,
            Load = model.Load,
            Gain = volume * gain * (0.35f + 0.35f * model.Load + 0.3f * revs),
            Pan = pan,
        };
        Runtime.Services.Audio.SetVoice(id, VoiceKind.Engine, voice, state);
    }
}
