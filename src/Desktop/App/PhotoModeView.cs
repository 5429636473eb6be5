using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Trial;

namespace TorqueDash.Desktop.App;

/// <summary>Whether the window leaves its UI out of the picture: in a replay's photo mode, unless a menu is open over it.</summary>
internal static class PhotoModeView
{
    /// <summary>A menu opened in photo mode (the pause menu) is drawn with the rest of the UI, or it would work unseen.</summary>
    public static bool HidesUi(GameRuntime runtime, bool menuOpen) =>
        !menuOpen && TrialSession.Of(runtime) is { Viewer.PhotoMode: true, Replay: not null };
}
