using System.Numerics;

namespace TorqueDash.Desktop.Rendering;

/// <summary>The six planes of a view (perspective or the sun's box), for throwing away batches it cannot see.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <param name="viewProjection">World to clip space in raylib's layout (column vectors), as rlgl takes it.</param>
    public Frustum(Matrix4x4 viewProjection)
    {
        // raylib's matrix transposed is System.Numerics' row-vector form; each clip coordinate is then a column
        var m = Matrix4x4.Transpose(viewProjection);
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = w + x;
        right = w - x;
        bottom = w + y;
        top = w - y;
        near = w + z;
        far = w - z;
    }

    /// <summary>Whether any of the box <paramref name="min"/>..<paramref name="max"/> (local space) placed by <paramref name="world"/> may be seen.</summary>
    public bool Sees(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        if (min.X > max.X)
        {
            return false;
        }

        // the placed box's own axis-aligned bounds: centre moved, half-extent through the absolute matrix
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var half = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        return Inside(left, centre, extent) && Inside(right, centre, extent) && Inside(bottom, centre, extent) &&
               Inside(top, centre, extent) && Inside(near, centre, extent) && Inside(far, centre, extent);
    }

    private static bool Inside(Vector4 plane, Vector3 centre, Vector3 extent)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(n.X) * extent.X + MathF.Abs(n.Y) * extent.Y + MathF.Abs(n.Z) * extent.Z;
        return Vector3.Dot(n, centre) + plane.W + reach >= 0;
    }
}
