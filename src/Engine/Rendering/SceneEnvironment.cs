using TorqueDash.Engine.Content;
using System.Numerics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

/// <summary>Sky, light and fog of a scene. One per scene, on any node.</summary>
public sealed class SceneEnvironment : Component
{
    public Color skyTop = new(0.35f, 0.6f, 0.95f);
    public Color skyHorizon = new(0.75f, 0.85f, 0.95f);
    public Color ambient = new(0.45f, 0.45f, 0.5f);
    public Color sunColor = new(1f, 0.95f, 0.85f);

    /// <summary>Direction the sunlight travels, world space.</summary>
    public Vector3 sunDirection = new(-0.4f, -1f, 0.3f);
    public Color fogColor = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distances, metres, where fog begins and where it is complete.</summary>
    [ValueRange(0, 1e5)]
    public float fogStart = 80f;
    [ValueRange(0, 1e5)]
    public float fogEnd = 400f;
}
