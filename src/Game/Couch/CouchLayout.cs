using TorqueDash.Engine.Runtime;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Couch;

/// <summary>A player's view on the screen, as shares of the window: left, top, width, height (0 to 1).</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height);

/// <summary>
/// How the screen is split between the players: one player has it all; two sit side by side or one above the
/// other (the "couchSplit" setting); three and four get a quadrant each, reading order, the fourth left empty for three.
/// </summary>
public static class CouchLayout
{
    public static ViewRect View(int index, int players, bool stacked) => players switch
    {
        <= 1 => new ViewRect(0f, 0f, 1f, 1f),
        2 when stacked => new ViewRect(0f, index * 0.5f, 1f, 0.5f),
        2 => new ViewRect(index * 0.5f, 0f, 0.5f, 1f),
        _ => new ViewRect(index % 2 * 0.5f, index / 2 * 0.5f, 0.5f, 0.5f),
    };

    /// <summary>Whether the saved setting asks for two players one above the other.</summary>
    public static bool StackedSetting(GameRuntime runtime) => SettingKeys.CouchSplit.Read(runtime.Services.SaveStore) == "stacked";
}
