using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Feel.Sound;

/// <summary>Air rushing past the player's vehicle, rising with speed and a little more in flight. Put it on the player's vehicle only.</summary>
public sealed class WindSound : Component
{
    /// <summary>Speed at which the wind is at its loudest, metres per second.</summary>
    public float fullSpeed = 34f;

    /// <summary>Loudness at full speed, 0 to 1.</summary>
    public float volume = 0.35f;

    private readonly int id = AudioOutput.NewVoiceId();
    private VehicleSense sense = null!;

    protected override void Awake() => sense = VehicleSense.On(Node);

    protected override void Update()
    {
        if (!sense.Driven)
        {
            return;
        }

        float speed = sense.Probe.Speed;
        float x = Math.Clamp(speed / fullSpeed, 0f, 1f);
        float air = sense.Flight > 0.1f ? 1.25f : 1f;
        var state = new VoiceState { Pitch = speed, Load = x, Gain = MathF.Min(1f, volume * x * x * air), Pan = 0f };
        Runtime.Services.Audio.SetVoice(id, VoiceKind.Wind, "air", state);
    }
}
