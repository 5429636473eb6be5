using Raylib_cs;
using TorqueDash.Desktop.Input;
using TorqueDash.Desktop.Settings;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.App;

/// <summary>F11 and Alt+Enter switch between the window and fullscreen, as the settings' Display row does.</summary>
internal static class FullscreenKeys
{
    public static void Check(InputMapper input, GameSettings settings)
    {
        if (input.WentDown(KeyboardKey.F11) || input.FullscreenSwitch)
        {
            settings.Set(SettingKeys.Fullscreen, SettingKey.OnOff(!settings.Fullscreen));
        }
    }
}
