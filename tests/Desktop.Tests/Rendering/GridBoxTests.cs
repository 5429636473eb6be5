using System.Numerics;
using TorqueDash.Desktop.Rendering;

namespace TorqueDash.Desktop.Tests.Rendering;

/// <summary>Large boxes are drawn as a cube cut into cells: it must still be a closed cube facing out.</summary>
public class GridBoxTests
{
    public static TheoryData<int, int, int> Cuts => new() { { 2, 1, 1 }, { 3, 1, 5 }, { 2, 2, 2 }, { 32, 1, 32 } };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Cut_cube_faces_out_covers_the_cube_and_leaves_no_crack(int x, int y, int z)
    {
        var box = Primitives.BuildGridBox(x, y, z);
        float area = 0;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Positions[box.Indices[t]];
            var b = box.Positions[box.Indices[t + 1]];
            var c = box.Positions[box.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            area += cross.Length() / 2;

            // wound like the plain cube: the corners turn about the face's outward normal
            var normal = box.Normals[box.Indices[t]];
            Assert.True(Vector3.Dot(cross, normal) > 0, $"triangle {t / 3} faces in");
            Assert.True(Vector3.Dot(a, normal) is > 0.4999f and < 0.5001f, $"triangle {t / 3} is off its face");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = Edge(p, q);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }

        Assert.Equal(6f, area, 3);

        // closed and without T-junctions: every edge is shared by exactly two triangles, also across faces
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    private static (Vector3, Vector3) Edge(Vector3 p, Vector3 q)
    {
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        p = Round(p);
        q = Round(q);
        return p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
    }
}
