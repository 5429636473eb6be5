/*
 * Turns a vehicle's node tree into a drawable ghost. Build copies the body's meshes through
 * CopyMeshes, makes the result a root node, then lets AddWheels instantiate the wheel template at
 * each wheel mount. Body and wheels get their colour from Ghostly, the body while it is copied and
 * the wheels afterwards through Tint. The root's own pose is left for the caller to set.
 */
using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Ghosts;

/// <summary>Builds a ghost: the meshes of a vehicle and its wheels, see-through and tinted, and nothing else.</summary>
public static class GhostModel
{
    /// <summary>
    /// For wheels on the left, which use the same template turned round the vertical axis.
    /// </summary>
    private static readonly Quaternion halfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>A new root node shaped like <paramref name="vehicle"/>, with its meshes only.</summary>
    public static SceneNode Build(GameRuntime runtime, SceneNode vehicle, Color tint, float opacity)
    {
        var ghost = new SceneNode("Ghost");
        // Null when the vehicle has no drive component or no wheel template; the ghost then has a
        // body only.
        var wheelShape = vehicle.GetComponent<WheelDriveBase>()?.wheelShape;
        CopyMeshes(vehicle, ghost, tint, opacity);
        runtime.AddRoot(ghost);
        if (wheelShape is not null)
        {
            AddWheels(runtime, vehicle, ghost, wheelShape, tint, opacity);
        }

        return ghost;
    }

    private static void CopyMeshes(SceneNode from, SceneNode to, Color tint, float opacity)
    {
        var components = from.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer m)
            {
                // A new renderer takes the ghost colour, so the vehicle's own one keeps its paint.
                to.AddComponent(new MeshRenderer { shape = m.shape, size = m.size, offset = m.offset, rotation = m.rotation, color = Ghostly(m.color, tint, opacity) });
            }
        }

        var children = from.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A skipped child takes its whole subtree with it. The vehicle's own active flag is
            // not checked, so a hidden vehicle can still be copied.
            var child = children[i];

            // the wheels' own models come from the wheel template below; cameras and sensors carry no meshes
            if (child.GetComponent<WheelCollider>() is not null || child.GetComponent<Camera>() is not null || !child.ActiveSelf)
            {
                continue;
            }

            var copy = new SceneNode(child.Name) { LocalPosition = child.LocalPosition, LocalRotation = child.LocalRotation, LocalScale = child.LocalScale };
            to.AddChild(copy);
            CopyMeshes(child, copy, tint, opacity);
        }
    }

    private static void AddWheels(GameRuntime runtime, SceneNode vehicle, SceneNode ghost, NodeTemplate wheelShape, Color tint, float opacity)
    {
        var children = vehicle.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GetComponent<WheelCollider>() is not { } wheel)
            {
                continue;
            }

            // the wheel hangs half its travel below its mount at rest
            var at = child.LocalPosition - new Vector3(0, wheel.suspensionDistance * 0.5f, 0);
            // The side is read from the mount's node name: a lower-case l at the end means left.
            bool left = child.Name.EndsWith('l');
            var shape = runtime.Instantiate(wheelShape, at, left ? halfTurn : Quaternion.Identity, 0, ghost);
            Tint(shape, tint, opacity);
        }
    }

    /// <summary>
    /// Must run once per wheel: a second pass would pull the colour further to the tint and
    /// multiply the opacity in again.
    /// </summary>
    private static void Tint(SceneNode node, Color tint, float opacity)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer m)
            {
                m.color = Ghostly(m.color, tint, opacity);
                m.MarkChanged();
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            Tint(node.Children[i], tint, opacity);
        }
    }

    /// <summary>
    /// A red of 0.2 with a tint of 0.8 gives 0.5; alpha 1 at opacity 0.45 gives 0.45.
    /// </summary>
    private static Color Ghostly(Color c, Color tint, float opacity) =>
        new((c.R + tint.R) / 2, (c.G + tint.G) / 2, (c.B + tint.B) / 2, c.A * opacity);
}
