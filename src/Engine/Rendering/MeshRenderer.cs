using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Rendering;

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
/// <see cref="offset"/> shifts it in the node's local space. The renderer merges shapes that keep their place
/// into batches: code that changes a field of a shown shape calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public MeshShape shape = MeshShape.Box;
    [ValueRange(0, 1e4)]
    public Vector3 size = Vector3.One;
    public Vector3 offset;

    /// <summary>Extra local rotation of the shape, Euler degrees.</summary>
    public Vector3 rotation;
    public Color color = Color.Gray;

    /// <summary>Counts <see cref="MarkChanged"/> calls.</summary>
    public int Version { get; private set; }

    /// <summary>Tells the renderer that shape, size, offset, rotation or colour changed.</summary>
    public void MarkChanged() => Version++;
}
