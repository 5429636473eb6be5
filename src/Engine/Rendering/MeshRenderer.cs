using System.Numerics;

namespace TorqueDash.Engine;

/// <summary>Primitive shapes the renderer can draw.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}

/// <summary>
/// Draws a primitive at the node's world transform. <see cref="size"/> is the full extent in metres
/// (box: x, y, z; sphere: diameter in x; cylinder, cone and capsule: diameter x, height y; plane: x by z),
/// <see cref="offset"/> shifts it in the node's local space.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    public Vector3 size = Vector3.One;
    public Vector3 offset;

    /// <summary>Extra local rotation of the shape, Euler degrees.</summary>
    public Vector3 rotation;
    public Color color = Color.Gray;
}
