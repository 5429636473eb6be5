using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Settings;

/// <summary>The player's reduced-motion choice: no camera shake, softer flashes.</summary>
internal static class MotionSetting
{
    /// <summary>Whether motion is to be reduced; read when a race starts, so a change applies from the next race.</summary>
    public static bool Reduced(GameRuntime runtime) => SettingKeys.ReducedMotion.IsOn(runtime.Services.SaveStore);
}
