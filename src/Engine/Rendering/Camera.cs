namespace TorqueDash.Engine;

/// <summary>A view into the scene from the node's world transform, looking along its +z. The active camera node that became active last is the one drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;
    public float near = 0.1f;
    public float far = 1000f;

    /// <summary>Order of activation among cameras; the highest active one draws.</summary>
    public long ActivationSerial { get; private set; }

    protected internal override void OnEnable() => ActivationSerial = Runtime.NextActivationSerial();
}
