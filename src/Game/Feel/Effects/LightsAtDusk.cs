using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Effects;

/// <summary>Turns on every vehicle light (<see cref="Glow"/>) in the scene: put it in a scene set at dusk or night.</summary>
public sealed class LightsAtDusk : Component
{
    /// <summary>How bright the lights glow, 0 to 1.</summary>
    public float intensity = 0.85f;

    protected override void Update()
    {
        // every frame, so vehicles shown later (the chosen opponent, a respawn) light up too
        var glows = Runtime.All<Glow>();
        for (int i = 0; i < glows.Count; i++)
        {
            glows[i].intensity = intensity;
        }
    }
}
