/*
 * Lays the command-line options over the player's settings through Override, leaving a setting
 * alone when its option was not given.
 */
using TorqueDash.Desktop.Cli;
using TorqueDash.Desktop.Settings;
using TorqueDash.Game.Settings;

namespace TorqueDash.Desktop.App;

/// <summary>What the command line says wins over the settings for this launch; nothing of it is saved.</summary>
internal static class LaunchOverrides
{
    public static void Apply(GameSettings settings, DesktopOptions options)
    {
        if (options.Fullscreen || options.Windowed)
        {
            // Windowed alone passes false here and so turns fullscreen off; with both flags set,
            // fullscreen wins.
            settings.Override(SettingKeys.Fullscreen, SettingKey.OnOff(options.Fullscreen));
        }

        // Null means the option was absent, so an explicit false still overrides.
        if (options.Shadows is bool shadows)
        {
            settings.Override(SettingKeys.Shadows, SettingKey.OnOff(shadows));
        }

        if (options.TargetFps is int fps)
        {
            settings.Override(SettingKeys.FrameRate, SettingKey.Number(fps));
        }

        if (options.Language is string language)
        {
            settings.Override(SettingKeys.Language, language);
        }
    }
}
