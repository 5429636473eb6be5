namespace TorqueDash.Engine.Services;

/// <summary>Device vibration (gamepad rumble on the desktop).</summary>
public abstract class Haptics
{
    /// <summary>Vibrates for the given milliseconds; nothing when no device can.</summary>
    public abstract void Vibrate(int milliseconds);
}
