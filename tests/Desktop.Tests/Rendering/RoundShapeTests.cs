using System.Numerics;
using TorqueDash.Desktop.Rendering;
using TorqueDash.Desktop.Tests.Support;

namespace TorqueDash.Desktop.Tests.Rendering;

/// <summary>Our cylinders and cones, one ring of facets round the side: closed, facing out, the size of raylib's.</summary>
public class RoundShapeTests
{
    public static TheoryData<string, int> Shapes => new() { { "cylinder", 12 }, { "cylinder", 8 }, { "cylinder", 3 }, { "cone", 12 }, { "cone", 8 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shape_is_closed_faces_out_and_holds_its_volume(string kind, int slices)
    {
        var shape = kind == "cylinder" ? Primitives.BuildCylinder(slices) : Primitives.BuildCone(slices);
        float volume = 0;
        var edges = new MeshEdges();
        for (int t = 0; t < shape.Indices.Length; t += 3)
        {
            int ia = shape.Indices[t], ib = shape.Indices[t + 1], ic = shape.Indices[t + 2];
            var (a, b, c) = (shape.Positions[ia], shape.Positions[ib], shape.Positions[ic]);
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.LengthSquared() > 1e-10f, $"triangle {t / 3} has no area");

            // the corners turn about their normals, as raylib's shapes wind, so culling keeps the outside
            Assert.True(Vector3.Dot(cross, shape.Normals[ia] + shape.Normals[ib] + shape.Normals[ic]) > 0, $"triangle {t / 3} faces in");
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            edges.AddTriangle(a, b, c);
        }

        // unit normals, but for a cone's tip, which has none (the lit shader then takes its light from the rim)
        var tips = shape.Positions.Where((p, i) => shape.Normals[i] == Vector3.Zero).ToList();
        Assert.All(shape.Normals.Where(n => n != Vector3.Zero), n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(kind == "cone" ? [Vector3.UnitY] : [], tips);
        Assert.All(shape.Positions, p => Assert.True(p.Y is >= 0f and <= 1f && new Vector2(p.X, p.Z).Length() <= 0.5001f, $"{p} is outside the unit shape"));

        // closed: every edge is shared by exactly two triangles (a hole would let the sun through its shadow)
        Assert.All(edges.Counts, e => Assert.Equal(2, e.Value));

        // the inscribed prism or pyramid: diameter 1 and height 1, standing on its base
        float baseArea = slices / 2f * 0.25f * MathF.Sin(MathF.Tau / slices);
        Assert.Equal(kind == "cylinder" ? baseArea : baseArea / 3f, volume, 4);
    }
}
