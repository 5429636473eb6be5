using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Ads;

/// <summary>A marker the scene data may carry beside the rewarded-video button; it does nothing.</summary>
public sealed class WatchAd1000 : Component
{
}
