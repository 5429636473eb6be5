using System.Numerics;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Desktop.Tests.Support;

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
        var edges = new MeshEdges();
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
            edges.AddTriangle(a, b, c);
        }

        Assert.Equal(6f, area, 3);

        // closed and without T-junctions: every edge is shared by exactly two triangles, also across faces
        Assert.All(edges.Counts, e => Assert.Equal(2, e.Value));
    }
}
