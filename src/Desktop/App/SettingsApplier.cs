using Raylib_cs;
using TorqueDash.Desktop.Audio;
using TorqueDash.Desktop.Localisation;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Desktop.Settings;
using TorqueDash.Desktop.UI;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.UI;

namespace TorqueDash.Desktop.App;

/// <summary>Puts the player's settings into effect: sound, window, drawing, language, palette; again whenever they change.</summary>
internal sealed class SettingsApplier(GameSettings settings, GameRuntime runtime, SceneRenderer scene, UiRenderer ui, Strings strings, RaylibAudioOutput? audio)
{
    private readonly AutoScale autoScale = new();
    private int applied = -1;

    /// <summary>Applies the settings when they changed since the last time.</summary>
    public void ApplyChanged()
    {
        if (settings.Version != applied)
        {
            Apply();
        }
    }

    public void Apply()
    {
        applied = settings.Version;
        Raylib.SetMasterVolume(settings.MasterVolume / 100f);
        if (audio is not null)
        {
            audio.MusicGain = settings.MusicVolume / 100f;
            audio.EffectsGain = settings.EffectsVolume / 100f;
        }

        // borderless fullscreen at the display's own size: the UI is drawn at full resolution in its 16:9 box
        if (settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (settings.FrameRate == GameSettings.Vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(settings.FrameRate);
        }

        scene.Shadows = settings.Shadows;
        if (settings.Resolution3D != GameSettings.AutoResolution)
        {
            scene.Scale = settings.Resolution3D / 100f;
        }

        UIElement.UiScale = settings.UiScale / 100f;
        ui.Layout.TextScale = settings.TextSize switch { TextSize.Large => 1.2f, TextSize.Largest => 1.4f, _ => 1f };
        strings.Language = settings.Language;
        UiPalette.ColourBlindSafe = settings.ColourBlind;
        if (runtime.Services.Ads is Game.HouseAds.HouseAdService ads)
        {
            ads.OffersShown = settings.Offers;
        }
    }

    /// <summary>With the 3D resolution on auto, the last frame's time (seconds) moves the 3D scale toward the frame-rate cap.</summary>
    public void FollowFrameTime(float seconds)
    {
        if (settings.Resolution3D == GameSettings.AutoResolution)
        {
            autoScale.Add(seconds, FramePeriod());
            scene.Scale = autoScale.Scale;
        }
    }

    /// <summary>The frame-rate cap's frame period, seconds; null when uncapped.</summary>
    private double? FramePeriod()
    {
        int rate = settings.FrameRate == GameSettings.Vsync ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : settings.FrameRate;
        return rate > 0 ? 1.0 / rate : null;
    }
}
