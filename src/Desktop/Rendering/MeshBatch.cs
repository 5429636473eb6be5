using System.Numerics;
using Raylib_cs;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Shapes merged into as few GPU meshes as the 16-bit indices allow, in the space of a root node (none: the
/// world), with their colours in the vertices, so the whole batch is one draw per mesh with one material.
/// <see cref="Bounds"/> is the box around every vertex, in that space, for culling.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;

    // room for a few meshes from the start: a batch taken from the spares never grows it
    private readonly List<Mesh> meshes = new(4);
    private MeshBatch? keptDistant;
    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<Raylib_cs.Color> colors;
    private readonly List<ushort> indices;
    private Vector3 min;
    private Vector3 max;

    /// <param name="root">The moving node the shapes ride on; null for shapes that stand still in the world.</param>
    /// <param name="casts">Whether the batch goes into the shadow map.</param>
    /// <param name="translucent">Whether its colours are see-through (drawn after everything solid, and casting nothing).</param>
    /// <param name="buffers">Where shapes are collected before upload, shared by every batch so a rebuild allocates nothing once they have grown.</param>
    /// <param name="withDistant">Whether to make the set for drawing from afar now (solid batches draw it; a see-through one keeps it for when it is reused as solid).</param>
    public MeshBatch(SceneNode? root, bool casts, bool translucent, Buffers buffers, bool withDistant = false)
    {
        if (withDistant)
        {
            var distant = new MeshBatch(null, casts: false, translucent: false, buffers);
            if (translucent)
            {
                keptDistant = distant;
            }
            else
            {
                Distant = distant;
            }
        }

        positions = buffers.Positions;
        normals = buffers.Normals;
        colors = buffers.Colors;
        indices = buffers.Indices;
        Root = root;
        Casts = casts;
        Translucent = translucent;
    }

    public SceneNode? Root { get; private set; }

    public bool Casts { get; private set; }

    public bool Translucent { get; private set; }

    /// <summary>A batch whose members all left (<see cref="Retire"/>d), made ready for new ones: its lists keep their room, so it builds nothing.</summary>
    public MeshBatch Reuse(SceneNode? root, bool casts, bool translucent)
    {
        Root = root;
        Casts = casts;
        Translucent = translucent;
        Dirty = true;
        Members.Clear();
        min = default;
        max = default;
        // see-through batches have no distant set; a solid one gets back the one it had
        if (translucent && Distant is not null)
        {
            (keptDistant, Distant) = (Distant, null);
        }
        else if (!translucent && Distant is null)
        {
            (Distant, keptDistant) = (keptDistant, null);
        }

        return this;
    }

    /// <summary>Gives the GPU meshes back, the distant set's too; the batch draws nothing until it is built again.</summary>
    public void Retire()
    {
        Release();
        Distant?.Release();
        Root = null;
    }

    /// <summary>Its members changed (joined, left, shown, hidden or edited); rebuilt before the next draw.</summary>
    public bool Dirty { get; set; } = true;

    /// <summary>The shapes that belong to it, shown or not (room for a figure's worth, so a reused batch seldom grows it).</summary>
    public List<MeshRenderer> Members { get; } = new(32);

    public (Vector3 Min, Vector3 Max) Bounds => (min, max);

    public int VertexCount { get; private set; }

    public IReadOnlyList<Mesh> Meshes => meshes;

    /// <summary>The same shapes with fewer facets, drawn instead of this batch when all of it is far from the view (and into the shadows of what moves); null where there is none.</summary>
    public MeshBatch? Distant { get; set; }

    /// <summary>Where the batch's space lies in the world now.</summary>
    public Matrix4x4 World => Root?.WorldMatrix ?? Matrix4x4.Identity;

    /// <summary>Draws every mesh with <paramref name="drawWith"/>, the batch's space placed by <paramref name="world"/>, counting draws and vertices.</summary>
    public void Draw(in Matrix4x4 world, ref Material drawWith, ref int draws, ref int vertices)
    {
        // raylib keeps matrices the other way round from System.Numerics
        var model = Matrix4x4.Transpose(world);
        for (int k = 0; k < meshes.Count; k++)
        {
            Raylib.DrawMesh(meshes[k], drawWith, model);
            draws++;
            vertices += meshes[k].VertexCount;
        }
    }

    /// <summary>Throws the old meshes away and starts collecting shapes for new ones.</summary>
    public void Begin()
    {
        Release();
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        VertexCount = 0;
    }

    /// <summary>Adds a primitive placed by <paramref name="place"/> (shape space to batch space) in one colour.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 place, Engine.Rendering.Color color)
    {
        if (positions.Count + shape.Positions.Length > MaxVertices)
        {
            Flush();
        }

        Matrix4x4.Invert(place, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = color.ToRaylib();
        int first = positions.Count;
        for (int i = 0; i < shape.Positions.Length; i++)
        {
            var p = Vector3.Transform(shape.Positions[i], place);
            positions.Add(p);
            var n = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
            float length = n.Length();
            // a corner without a normal (a cone's tip) keeps none: the light there comes from the other corners
            normals.Add(length > 0 ? n / length : Vector3.Zero);
            colors.Add(c);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        for (int i = 0; i < shape.Indices.Length; i++)
        {
            indices.Add((ushort)(first + shape.Indices[i]));
        }
    }

    /// <summary>Uploads what was collected since <see cref="Begin"/>.</summary>
    public void End()
    {
        Flush();
        Dirty = false;
    }

    public void Dispose()
    {
        Release();
        Distant?.Dispose();
        keptDistant?.Dispose();
    }

    private void Flush()
    {
        int count = positions.Count;
        if (count == 0)
        {
            return;
        }

        var mesh = new Mesh(count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (int i = 0; i < count; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var c = colors[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        for (int i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        meshes.Add(mesh);
        VertexCount += count;
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>The lists a batch collects its shapes in between <see cref="Begin"/> and <see cref="End"/>; one batch at a time.</summary>
    public sealed class Buffers
    {
        public List<Vector3> Positions { get; } = new();
        public List<Vector3> Normals { get; } = new();
        public List<Raylib_cs.Color> Colors { get; } = new();
        public List<ushort> Indices { get; } = new();
    }

    private void Release()
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            Raylib.UnloadMesh(meshes[i]);
        }

        meshes.Clear();
        VertexCount = 0;
    }
}
