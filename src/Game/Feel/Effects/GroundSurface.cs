using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Effects;

/// <summary>
/// What the race's ground throws up under the wheels: dirt in the forest, sand in the desert, nothing but tyre
/// smoke on asphalt. One per race scene; without one the ground is dirt.
/// </summary>
public sealed class GroundSurface : Component
{
    /// <summary>Colours of the dust, in turn.</summary>
    public List<Color> dust = new() { new Color(0.74f, 0.64f, 0.49f, 0.6f), new Color(0.82f, 0.72f, 0.57f, 0.55f), new Color(0.66f, 0.56f, 0.41f, 0.6f) };

    /// <summary>Puffs a rolling wheel throws up per second per metre per second of speed; 0 on a surface that only smokes when the tyres slide.</summary>
    public float dustPerSpeed = 1f;

    /// <summary>Colour of the marks a sliding tyre leaves.</summary>
    public Color marks = new(0.16f, 0.12f, 0.08f, 0.7f);

    /// <summary>Colour of the smoke a sliding tyre gives off.</summary>
    public Color smoke = new(0.62f, 0.58f, 0.52f, 0.5f);

    private static readonly GroundSurface dirt = new();

    /// <summary>The scene's surface, or dirt.</summary>
    public static GroundSurface Of(GameRuntime runtime) => SceneShared.Find<GroundSurface>(runtime) ?? dirt;
}
