using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Ads;

/// <summary>Starts the analytics service; the game sends no events of its own.</summary>
public sealed class AnalyticsBoot : Component
{
    protected override void Start() => Runtime.Services.Analytics.Start();
}
