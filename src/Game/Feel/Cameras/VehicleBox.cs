using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Feel.Cameras;

/// <summary>The box around everything drawn of a vehicle (body, cab, wheels), in the vehicle's own axes.</summary>
internal readonly struct VehicleBox
{
    private readonly Vector3 min;
    private readonly Vector3 max;

    private VehicleBox(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>Measures the vehicle as it stands; a vehicle drawing nothing gets a box of a metre around its origin.</summary>
    public static VehicleBox Measure(SceneNode vehicle)
    {
        Matrix4x4.Invert(vehicle.WorldMatrix, out var toVehicle);
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        Grow(vehicle, toVehicle, ref lo, ref hi);
        return lo.X <= hi.X ? new VehicleBox(lo, hi) : new VehicleBox(-Vector3.One, Vector3.One);
    }

    /// <summary>Writes the box's eight corners where the vehicle stands now into <paramref name="points"/> from <paramref name="at"/>; returns the index after them.</summary>
    public int Corners(SceneNode vehicle, Vector3[] points, int at)
    {
        var world = vehicle.WorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            points[at + i] = Vector3.Transform(corner, world);
        }

        return at + 8;
    }

    private static void Grow(SceneNode node, in Matrix4x4 toVehicle, ref Vector3 lo, ref Vector3 hi)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var components = node.Components;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not MeshRenderer mesh)
            {
                continue;
            }

            // as the renderer places a shape: its own turn and offset in the node, then the node in the world
            var place = Matrix4x4.CreateFromQuaternion(ContentJson.Euler(mesh.rotation)) * Matrix4x4.CreateTranslation(mesh.offset) * node.WorldMatrix * toVehicle;
            var half = mesh.size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(corner, place);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Grow(children[i], toVehicle, ref lo, ref hi);
        }
    }
}
