using TorqueDash.Engine.Content;
using System.Numerics;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

/// <summary>A view into the scene from the node's world transform, looking along its +z. The active camera node that became active last is the one drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    [ValueRange(1, 179)]
    public float fieldOfView = 60f;
    [ValueRange(1e-3, 100)]
    public float near = 0.1f;
    [ValueRange(1, 1e5)]
    public float far = 1000f;

    /// <summary>Order of activation among cameras; the highest active one draws.</summary>
    public long ActivationSerial { get; private set; }

    /// <summary>
    /// Presentation layered on the node's pose when the view is drawn (lag, shake, look-ahead), so the node itself
    /// stays where the scene's camera components put it. World metres.
    /// </summary>
    public Vector3 FeelOffset { get; set; }

    /// <summary>Turn of the drawn view relative to the node's rotation (the look-ahead tilt).</summary>
    public Quaternion FeelTurn { get; set; } = Quaternion.Identity;

    /// <summary>Degrees added to <see cref="fieldOfView"/> when drawn (the widening with speed).</summary>
    public float FeelFieldOfView { get; set; }

    /// <summary>Where the view is drawn from: the node's position and <see cref="FeelOffset"/>.</summary>
    public Vector3 ViewPosition => Node.Position + FeelOffset;

    public Vector3 ViewForward => Vector3.Transform(Vector3.UnitZ, Node.Rotation * FeelTurn);

    public Vector3 ViewUp => Vector3.Transform(Vector3.UnitY, Node.Rotation * FeelTurn);

    public Vector3 ViewRight => Vector3.Transform(Vector3.UnitX, Node.Rotation * FeelTurn);

    /// <summary>Field of view as drawn, degrees.</summary>
    public float ViewFieldOfView => fieldOfView + FeelFieldOfView;

    protected internal override void OnEnable() => ActivationSerial = Runtime.NextActivationSerial();
}
