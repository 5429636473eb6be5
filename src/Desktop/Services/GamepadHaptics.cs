using Raylib_cs;
using TorqueDash.Engine.Services;

namespace TorqueDash.Desktop.Services;

/// <summary>Rumble on every connected gamepad; nothing when none is plugged in.</summary>
internal sealed class GamepadHaptics : Haptics
{
    /// <summary>Gamepads raylib tracks.</summary>
    public const int MaxGamepads = 4;

    public override void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0)
        {
            return;
        }

        for (int i = 0; i < MaxGamepads; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                Raylib.SetGamepadVibration(i, 1f, 1f, milliseconds / 1000f);
            }
        }
    }
}
