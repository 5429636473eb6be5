using System.Numerics;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>One primitive's triangles, indexed: positions and normals in the shape's own unit space.</summary>
internal sealed record PrimitiveShape(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

/// <summary>
/// The unit primitives every <see cref="Engine.Rendering.MeshRenderer"/> is made of, at low counts, kept on the CPU for
/// merging into batches: cylinders and cones built here, the rest from raylib's generators. raylib's round
/// shapes come unindexed (three vertices a triangle), so shared corners are welded: the same position with the
/// same normal is one vertex.
/// </summary>
internal sealed unsafe class Primitives
{
    /// <summary>Slices around a cylinder, cone or sphere and rings of a sphere: round enough from the chase camera, an eighth of the vertices of 20 slices unindexed.</summary>
    public const int Slices = 12;
    public const int SphereRings = 8;

    /// <summary>Shapes no wider than this (metres) — lamps, mirrors, bolts — get the small set: a few pixels across, they look the same.</summary>
    public const float SmallMetres = 0.2f;

    private const int SmallSlices = 8;
    private const int SmallRings = 5;

    /// <summary>Longest side of a grid cell of a large box or plane, metres.</summary>
    public const float GridMetres = 32f;

    /// <summary>Most cells along a side of a box or plane.</summary>
    public const int MostCells = 32;

    private readonly Dictionary<(MeshShapeGrid, int, int, int), PrimitiveShape> grids = new();

    public Primitives()
    {
        Cube = Take(Raylib.GenMeshCube(1f, 1f, 1f));
        Sphere = Take(Raylib.GenMeshSphere(0.5f, SphereRings, Slices));
        Cylinder = BuildCylinder(Slices);
        Cone = BuildCone(Slices);
        Plane = Take(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        SmallSphere = Take(Raylib.GenMeshSphere(0.5f, SmallRings, SmallSlices));
        SmallCylinder = BuildCylinder(SmallSlices);
        SmallCone = BuildCone(SmallSlices);
    }

    /// <summary>The sphere, cylinder and cone with fewer slices, for shapes under <see cref="SmallMetres"/>.</summary>
    public PrimitiveShape SmallSphere { get; }

    public PrimitiveShape SmallCylinder { get; }

    public PrimitiveShape SmallCone { get; }

    public PrimitiveShape Cube { get; }

    /// <summary>Diameter 1, centred.</summary>
    public PrimitiveShape Sphere { get; }

    /// <summary>Diameter 1, height 1, standing on its base at the origin (raylib's way).</summary>
    public PrimitiveShape Cylinder { get; }

    /// <summary>Base diameter 1, height 1, standing on its base at the origin.</summary>
    public PrimitiveShape Cone { get; }

    /// <summary>1 by 1 in x and z, facing +y.</summary>
    public PrimitiveShape Plane { get; }

    /// <summary>
    /// The unit cube with each face cut into a grid of <paramref name="x"/> by <paramref name="y"/> by
    /// <paramref name="z"/> cells: light and fog are worked out at the corners, so a face a hundred metres long
    /// needs corners along it. Neighbouring faces cut their shared edge alike, so no crack opens between them.
    /// </summary>
    public PrimitiveShape GridBox(int x, int y, int z)
    {
        if (x == 1 && y == 1 && z == 1)
        {
            return Cube;
        }

        if (!grids.TryGetValue((MeshShapeGrid.Box, x, y, z), out var shape))
        {
            shape = BuildGridBox(x, y, z);
            grids[(MeshShapeGrid.Box, x, y, z)] = shape;
        }

        return shape;
    }

    /// <summary>The unit plane cut into <paramref name="x"/> by <paramref name="z"/> cells.</summary>
    public PrimitiveShape GridPlane(int x, int z)
    {
        if (x == 1 && z == 1)
        {
            return Plane;
        }

        if (!grids.TryGetValue((MeshShapeGrid.Plane, x, 1, z), out var shape))
        {
            shape = Take(Raylib.GenMeshPlane(1f, 1f, x, z));
            grids[(MeshShapeGrid.Plane, x, 1, z)] = shape;
        }

        return shape;
    }

    internal static PrimitiveShape BuildGridBox(int x, int y, int z)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();

        // each face spans u by v with u x v pointing out, so its triangles wind as the plain cube's do
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, y, z);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, z, y);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, z, x);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, x, z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, x, y);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, y, x);
        return new PrimitiveShape(positions.ToArray(), normals.ToArray(), indices.ToArray());

        void Face(Vector3 normal, Vector3 u, Vector3 v, int cellsU, int cellsV)
        {
            int first = positions.Count;
            for (int j = 0; j <= cellsV; j++)
            {
                for (int i = 0; i <= cellsU; i++)
                {
                    positions.Add(normal * 0.5f + u * (i / (float)cellsU - 0.5f) + v * (j / (float)cellsV - 0.5f));
                    normals.Add(normal);
                }
            }

            for (int j = 0; j < cellsV; j++)
            {
                for (int i = 0; i < cellsU; i++)
                {
                    int a = first + j * (cellsU + 1) + i;
                    int b = a + 1;
                    int c = a + cellsU + 2;
                    int d = a + cellsU + 1;
                    indices.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
                }
            }
        }
    }

    /// <summary>
    /// A cylinder of diameter 1 and height 1 standing on its base at the origin, with one ring of quads for its
    /// side. raylib's cuts the side into eight rings, but up a straight side the normal does not change and each
    /// quad is a rectangle, whose light is spread across it the same in one piece as in eight: the same look
    /// for a third of the vertices.
    /// </summary>
    internal static PrimitiveShape BuildCylinder(int slices)
    {
        var shape = new RoundBuilder();
        int bottom = shape.Ring(slices, 0f, Radial);
        int top = shape.Ring(slices, 1f, Radial);
        for (int i = 0; i < slices; i++)
        {
            shape.Quad(bottom + i, bottom + i + 1, top + i + 1, top + i);
        }

        shape.Cap(slices, 1f, Vector3.UnitY);
        shape.Cap(slices, 0f, -Vector3.UnitY);
        return shape.Build();

        static Vector3 Radial(float angle) => RoundBuilder.Around(angle, 0f);
    }

    /// <summary>
    /// A cone of base diameter 1 and height 1 standing on its base at the origin: a fan of triangles from the rim
    /// to one tip, 28 vertices where raylib's eight rings are 118. The tip has no normal: <see cref="LitShader"/>
    /// gives such a corner no light of its own, so the light up the side is the rim's all the way (as on a
    /// smooth cone) instead of running in slanting bands towards a tip that has to pick one slice's light.
    /// </summary>
    internal static PrimitiveShape BuildCone(int slices)
    {
        var shape = new RoundBuilder();
        int rim = shape.Ring(slices, 0f, Side);
        int tip = shape.Corner(Vector3.UnitY, Vector3.Zero);
        for (int i = 0; i < slices; i++)
        {
            shape.Triangle(rim + i, rim + i + 1, tip);
        }

        shape.Cap(slices, 0f, -Vector3.UnitY);
        return shape.Build();

        // the side leans in by half a unit over its unit height, so its normal leans up by half as much
        static Vector3 Side(float angle) => Vector3.Normalize(RoundBuilder.Around(angle, 0.5f));
    }

    /// <summary>Cells for a side <paramref name="metres"/> long.</summary>
    public static int Cells(float metres) => Math.Clamp((int)MathF.Ceiling(metres / GridMetres), 1, MostCells);

    /// <summary>Copies a generated mesh's triangles, welded and indexed, and frees the mesh.</summary>
    private static PrimitiveShape Take(Mesh mesh)
    {
        try
        {
            int count = mesh.VertexCount;
            var positions = new Vector3[count];
            var normals = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                positions[i] = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                normals[i] = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            }

            int indexCount = mesh.Indices is null ? count : mesh.TriangleCount * 3;
            var corners = new int[indexCount];
            for (int i = 0; i < indexCount; i++)
            {
                corners[i] = mesh.Indices is null ? i : mesh.Indices[i];
            }

            return Weld(positions, normals, corners);
        }
        finally
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private static PrimitiveShape Weld(Vector3[] positions, Vector3[] normals, int[] corners)
    {
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var indices = new List<ushort>(corners.Length);
        for (int t = 0; t + 2 < corners.Length; t += 3)
        {
            // par_shapes leaves a few zero-area triangles at the poles and seams
            var a = positions[corners[t]];
            var b = positions[corners[t + 1]];
            var c = positions[corners[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f)
            {
                continue;
            }

            for (int k = 0; k < 3; k++)
            {
                int i = corners[t + k];
                var key = (positions[i], normals[i]);
                if (!seen.TryGetValue(key, out var index))
                {
                    index = (ushort)outPositions.Count;
                    seen[key] = index;
                    outPositions.Add(positions[i]);
                    outNormals.Add(normals[i]);
                }

                indices.Add(index);
            }
        }

        return new PrimitiveShape(outPositions.ToArray(), outNormals.ToArray(), indices.ToArray());
    }
}

/// <summary>Corners and triangles of a round shape built by us, each triangle wound to face the way its corners' normals point.</summary>
internal sealed class RoundBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    /// <summary>The unit direction at <paramref name="angle"/> round the y axis, lifted by <paramref name="y"/>: raylib's round shapes start their slices at -z and turn towards +x, and ours do too, so the facets sit where they sat.</summary>
    public static Vector3 Around(float angle, float y) => new(MathF.Sin(angle), y, -MathF.Cos(angle));

    public int Corner(Vector3 position, Vector3 normal)
    {
        positions.Add(position);
        normals.Add(normal);
        return positions.Count - 1;
    }

    /// <summary>Corners at radius one half round the y axis at height <paramref name="y"/>, the first one again at the end, so slice i runs from corner i to corner i + 1; returns the first.</summary>
    public int Ring(int slices, float y, Func<float, Vector3> normal)
    {
        int first = positions.Count;
        for (int i = 0; i <= slices; i++)
        {
            float angle = i * MathF.Tau / slices;
            Corner(Around(angle, 0f) * 0.5f + new Vector3(0f, y, 0f), normal(angle));
        }

        return first;
    }

    /// <summary>A flat disc of radius one half at height <paramref name="y"/>, facing along <paramref name="normal"/>.</summary>
    public void Cap(int slices, float y, Vector3 normal)
    {
        int centre = Corner(new Vector3(0f, y, 0f), normal);
        int rim = Ring(slices, y, _ => normal);
        for (int i = 0; i < slices; i++)
        {
            Triangle(centre, rim + i, rim + i + 1);
        }
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        var facing = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        bool turnedIn = Vector3.Dot(facing, normals[a] + normals[b] + normals[c]) < 0f;
        indices.Add((ushort)a);
        indices.Add((ushort)(turnedIn ? c : b));
        indices.Add((ushort)(turnedIn ? b : c));
    }

    public PrimitiveShape Build() => new(positions.ToArray(), normals.ToArray(), indices.ToArray());
}

internal enum MeshShapeGrid
{
    Box,
    Plane,
}
