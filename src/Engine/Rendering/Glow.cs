using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Rendering;

/// <summary>
/// A soft halo of light at the node (a headlight, a tail light), drawn facing the camera and added onto what is
/// behind it. Off (<see cref="intensity"/> 0) unless something turns it up, as the dusk scene does for every
/// vehicle's lights.
/// </summary>
public sealed class Glow : Component
{
    public Color color = new(1f, 0.95f, 0.75f);

    /// <summary>Width of the halo, metres.</summary>
    [ValueRange(0, 1000)]
    public float size = 0.8f;

    /// <summary>How bright, 0 (off) to 1.</summary>
    [ValueRange(0, 100)]
    public float intensity;
}
