using TorqueDash.Desktop.Cli;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Services;
using TorqueDash.Game.HouseAds;

namespace TorqueDash.Desktop.App;

/// <summary>The runtime's services on the desktop: the save file, house ads drawn in the window, local analytics, and the window's own parts.</summary>
internal static class GameServices
{
    public static RuntimeServices Build(ServiceParts parts, SaveStore save, DesktopOptions options, string? analyticsFolder) => new()
    {
        SaveStore = save,
        Ads = new HouseAdService(pacing: AdPacing.Desktop),
        Analytics = new LocalAnalytics(analyticsFolder),
        Haptics = parts.Haptics,
        Device = parts.Device,
        DebugLog = parts.Log,
        Audio = parts.Audio,
    };

    /// <summary>Services that live in the scene (the house ad cards) join the runtime once it exists.</summary>
    public static void Attach(GameRuntime runtime)
    {
        if (runtime.Services.Ads is HouseAdService house)
        {
            house.Attach(runtime);
        }
    }
}
