using TorqueDash.Engine.Runtime;

namespace TorqueDash.Game.Settings;

/// <summary>The player's reduced-motion choice ("reducedMotion" = "on" in the settings table): no camera shake, softer flashes.</summary>
internal static class MotionSetting
{
    public const string Table = "settings";
    public const string Key = "reducedMotion";

    /// <summary>Whether motion is to be reduced; read when a race starts, so a change applies from the next race.</summary>
    public static bool Reduced(GameRuntime runtime) =>
        runtime.Services.SaveStore.Table(Table).TryGetText(Key, out var value) && value == "on";
}
