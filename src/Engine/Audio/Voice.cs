namespace TorqueDash.Engine.Audio;

/// <summary>What a continuous voice sounds like; the platform synthesises each kind in its own way.</summary>
public enum VoiceKind
{
    /// <summary>An engine: <see cref="VoiceState.Pitch"/> is the crank speed in revolutions per minute.</summary>
    Engine,

    /// <summary>Tyres sliding on the ground: <see cref="VoiceState.Pitch"/> is the slip speed, metres per second.</summary>
    Tyres,

    /// <summary>Air rushing past: <see cref="VoiceState.Pitch"/> is the speed through the air, metres per second.</summary>
    Wind,
}

/// <summary>
/// One frame's state of a continuous voice. Every voice is a sound effect (the "effects" volume class).
/// </summary>
public struct VoiceState
{
    /// <summary>What drives the voice's pitch; its unit depends on the <see cref="VoiceKind"/>.</summary>
    public float Pitch;

    /// <summary>How hard the source works, 0 (coasting) to 1 (full load); brightens and roughens an engine.</summary>
    public float Load;

    /// <summary>Loudness, 0 (silent) to 1, distance already counted.</summary>
    public float Gain;

    /// <summary>Stereo placement, -1 (left) to 1 (right).</summary>
    public float Pan;
}
