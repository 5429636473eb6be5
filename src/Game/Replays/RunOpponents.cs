using TorqueDash.Engine.Services;
using TorqueDash.Game.Settings;

namespace TorqueDash.Game.Replays;

/// <summary>Who raced against the player in a run: nobody (a time trial), or the career's opponents at a strength setting.</summary>
public enum RunOpponents : byte
{
    None,
    Relaxed,
    Normal,
    Fierce,
}

/// <summary>The opponent strength setting as a run keeps it ("relaxed", "normal", "fierce").</summary>
public static class RunOpponentsSetting
{
    /// <summary>The strength this save races opponents with (anything unknown races them as authored: normal).</summary>
    public static RunOpponents Read(SaveStore store) => SettingKeys.Opponents.Read(store) switch
    {
        "relaxed" => RunOpponents.Relaxed,
        "fierce" => RunOpponents.Fierce,
        _ => RunOpponents.Normal,
    };

    /// <summary>Sets the strength a run raced against, for racing it again.</summary>
    public static void Write(SaveStore store, RunOpponents opponents) =>
        store.Table(SettingKeys.Table).SetText(SettingKeys.Opponents.Key, opponents.ToString().ToLowerInvariant());
}
