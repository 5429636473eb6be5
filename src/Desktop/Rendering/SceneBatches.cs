using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Keeps every <see cref="MeshRenderer"/> of the runtime in a <see cref="MeshBatch"/>, so a frame draws a few
/// dozen merged meshes instead of a mesh per primitive:
/// <list type="bullet">
/// <item>shapes that stand still are merged in world space, in square cells of <see cref="CellMetres"/> so the
/// view can still cull them;</item>
/// <item>shapes that ride on a moving node (a body, a wheel, a walking figure) are merged in that node's space
/// and drawn with its matrix each frame: a vehicle's whole chassis is one draw.</item>
/// </list>
/// A node is moving when it has a non-static rigid body, or once its local transform changes after it was
/// first batched; from then on the shapes below it belong to its batch. A root that joins the scene after it
/// was first drawn (an effect copy) counts as moving too, so what the scene was authored with stays the still
/// world whose shadows are drawn once. Showing, hiding, adding, removing or
/// editing a shape rebuilds only its batch. See-through shapes (alpha below 1) get batches of their own that are
/// drawn after the solid ones and cast no shadow.
/// </summary>
internal sealed class SceneBatches : IDisposable
{
    /// <summary>Side of a cell of merged still shapes, metres: small enough to cull, big enough for a few draws a course.</summary>
    public const float CellMetres = 48f;

    /// <summary>A flat shape at least this wide (the ground) casts nothing worth filling the shadow map for.</summary>
    private const float GroundWidthMetres = 100f;

    private readonly Primitives shapes;
    private readonly Dictionary<MeshRenderer, Entry> entries = new();
    private readonly List<Entry> order = new();
    private readonly Dictionary<BatchKey, MeshBatch> byKey = new();
    private readonly List<MeshBatch> batches = new();
    private readonly HashSet<SceneNode> moving = new();
    private readonly List<SceneNode> path = new(64);
    private readonly HashSet<MeshRenderer> live = new();
    private readonly MeshBatch.Buffers buffers = new();
    private readonly HashSet<SceneNode> authoredRoots = new();

    // what an effect copy leaves behind when it goes, for the next one: placing one mid-race builds nothing
    private readonly Stack<Entry> spareEntries = new();
    private readonly Stack<MeshBatch> spareBatches = new();
    private GameRuntime? runtime;
    private int componentsVersion = -1;
    private int sceneLoads;
    private int seenSceneLoads = -1;

    public SceneBatches(Primitives shapes) => this.shapes = shapes;

    public IReadOnlyList<MeshBatch> Batches => batches;

    /// <summary>Changes whenever a still, casting batch is rebuilt or dropped: the map of still shadows is then out of date.</summary>
    public int StillVersion { get; private set; }

    /// <summary>Brings the batches up to date with the runtime's shapes; call once a frame before drawing.</summary>
    public void Update(GameRuntime current)
    {
        bool partition = false;
        if (!ReferenceEquals(current, runtime) || current.ComponentsVersion != componentsVersion)
        {
            Sync(current);
        }

        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            var m = e.Renderer;
            bool shown = m.Node.IsActiveAndStaying;
            if (shown != e.Shown || m.Version != e.Version)
            {
                // an edited shape may have turned see-through or solid: it finds its batch again
                if (m.Version != e.Version && e.Version >= 0)
                {
                    e.Placed = false;
                    partition = true;
                }

                // a still shape shown or hidden during the race (a knocked-over figure) goes to a batch of its
                // own node, drawn into the near shadows: the still map is drawn again only if the shape was in
                // it, not for one that was hidden until now (the pieces a knocked-over figure leaves)
                bool leaving = false;
                if (shown != e.Shown && e.Placed && e.Batch is { Root: null, Casts: true })
                {
                    moving.Add(m.Node);
                    e.Placed = false;
                    partition = true;
                    leaving = true;
                }

                e.Shown = shown;
                e.Version = m.Version;
                if (e.Batch is not null && (!leaving || e.Drawn))
                {
                    e.Batch.Dirty = true;
                }
            }

            if (!e.Placed || PathVersion(e.Path, e.PathLength) != e.PathVersion)
            {
                e.Placed = false;
                // something between the shape and its batch's root moved: that node moves from now on
                for (int k = 0; k < e.PathLength; k++)
                {
                    if (e.Path[k].LocalVersion != e.PathVersions[k])
                    {
                        moving.Add(e.Path[k]);
                    }
                }

                partition = true;
            }
        }

        if (partition)
        {
            Partition();
        }

        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.Root is null && b.Casts && (b.Dirty || (b.Members.Count == 0 && b.VertexCount > 0)))
            {
                StillVersion++;
            }

            if (b.Members.Count == 0)
            {
                b.Retire();
                batches.RemoveAt(i);
                RemoveKeyOf(b);
                spareBatches.Push(b);
            }
            else if (b.Dirty)
            {
                Rebuild(b);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < batches.Count; i++)
        {
            batches[i].Dispose();
        }

        batches.Clear();
        while (spareBatches.TryPop(out var spare))
        {
            spare.Dispose();
        }

        spareEntries.Clear();
        byKey.Clear();
        entries.Clear();
        order.Clear();
        moving.Clear();
        authoredRoots.Clear();
    }

    /// <summary>Follows shapes joining and leaving.</summary>
    private void Sync(GameRuntime current)
    {
        if (!ReferenceEquals(current, runtime))
        {
            Dispose();
            runtime = current;
            current.SceneLoaded += _ => sceneLoads++;
        }

        // what a scene holds when it is first drawn is its authored world; what joins later (an effect copy
        // placed as a new root) rides on that root, so the still shadows need not be drawn again for it
        bool authored = seenSceneLoads != sceneLoads;
        seenSceneLoads = sceneLoads;
        if (authored)
        {
            authoredRoots.Clear();
        }

        componentsVersion = current.ComponentsVersion;
        var all = current.All<MeshRenderer>();
        live.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            live.Add(m);
            if (!entries.ContainsKey(m))
            {
                var e = spareEntries.TryPop(out var spare) ? spare : new Entry();
                e.Reset(m);
                entries[m] = e;
                order.Add(e);
                var top = m.Node;
                while (top.Parent is not null)
                {
                    top = top.Parent;
                }

                if (authored)
                {
                    authoredRoots.Add(top);
                }
                else if (!authoredRoots.Contains(top))
                {
                    moving.Add(top);
                }

                for (var n = m.Node; n is not null; n = n.Parent)
                {
                    if (n.GetComponent<RigidBody>() is { isStatic: false })
                    {
                        moving.Add(n);
                    }
                }
            }
        }

        for (int i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (!live.Contains(e.Renderer))
            {
                if (e.Batch is not null)
                {
                    e.Batch.Members.Remove(e.Renderer);
                    e.Batch.Dirty = true;
                }

                entries.Remove(e.Renderer);
                order.RemoveAt(i);
                e.Reset(null);
                spareEntries.Push(e);
            }
        }

        moving.RemoveWhere(static n => n.IsRemoved);
        authoredRoots.RemoveWhere(static n => n.IsRemoved);
    }

    /// <summary>Puts every new or moved shape into the batch of its nearest moving ancestor, or of its cell.</summary>
    private void Partition()
    {
        for (int i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (e.Placed)
            {
                continue;
            }

            e.Placed = true;
            path.Clear();
            SceneNode? root = null;
            for (var n = e.Renderer.Node; n is not null; n = n.Parent)
            {
                if (moving.Contains(n))
                {
                    root = n;
                    break;
                }

                path.Add(n);
            }

            e.SetPathLength(path.Count);
            for (int k = 0; k < e.PathLength; k++)
            {
                e.Path[k] = path[k];
                e.PathVersions[k] = e.Path[k].LocalVersion;
            }

            e.PathVersion = PathVersion(e.Path, e.PathLength);
            bool translucent = e.Renderer.color.A < 1f;
            bool casts = !translucent && Casts(e.Renderer);
            BatchKey key;
            if (root is null)
            {
                var p = e.Renderer.Node.Position;
                key = new BatchKey(null, (int)MathF.Floor(p.X / CellMetres), (int)MathF.Floor(p.Z / CellMetres), casts, translucent);
            }
            else
            {
                key = new BatchKey(root, 0, 0, casts, translucent);
            }

            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = spareBatches.TryPop(out var spare) ? spare.Reuse(root, casts, translucent) : new MeshBatch(root, casts, translucent, buffers, withDistant: true);
                byKey[key] = batch;
                batches.Add(batch);
            }

            if (!ReferenceEquals(batch, e.Batch))
            {
                if (e.Batch is not null)
                {
                    e.Batch.Members.Remove(e.Renderer);
                    e.Batch.Dirty |= e.Drawn;
                }

                e.Drawn = false;

                batch.Members.Add(e.Renderer);
                batch.Dirty = true;
                e.Batch = batch;
            }
        }
    }

    private void Rebuild(MeshBatch batch)
    {
        Fill(batch, batch, distant: false);

        // a set with fewer facets for drawing from afar, and for the shadows of what moves (small, soft-edged:
        // the facets do not show in them)
        if (!batch.Translucent)
        {
            batch.Distant ??= new MeshBatch(null, casts: false, translucent: false, buffers);
            Fill(batch, batch.Distant, distant: true);
        }
    }

    private void Fill(MeshBatch batch, MeshBatch into, bool distant)
    {
        into.Begin();
        Matrix4x4 toBatch = Matrix4x4.Identity;
        if (batch.Root is not null)
        {
            Matrix4x4.Invert(batch.Root.WorldMatrix, out toBatch);
        }

        var members = batch.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            bool shown = m.Node.IsActiveAndStaying;
            if (!distant && entries.TryGetValue(m, out var entry))
            {
                entry.Drawn = shown;
            }

            if (shown)
            {
                var node = ReferenceEquals(m.Node, batch.Root) ? Matrix4x4.Identity : m.Node.WorldMatrix * toBatch;
                Add(into, m, node, distant);
            }
        }

        into.End();
    }

    /// <summary>The shape's primitives, placed as the renderer always placed them, in the batch's space; round ones with fewer facets when small or <paramref name="distant"/>.</summary>
    private void Add(MeshBatch batch, MeshRenderer m, in Matrix4x4 node, bool distant)
    {
        var s = m.size;
        var place = Matrix4x4.CreateFromQuaternion(ContentJson.Euler(m.rotation)) * Matrix4x4.CreateTranslation(m.offset) * node;
        var standing = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        var (wx, wy, wz) = WorldSize(m);
        bool small = distant || (m.shape == MeshShape.Sphere ? wx : MathF.Max(wx, MathF.Max(wy, wz))) <= Primitives.SmallMetres;
        var sphere = small ? shapes.SmallSphere : shapes.Sphere;
        var cylinder = small ? shapes.SmallCylinder : shapes.Cylinder;
        var cone = small ? shapes.SmallCone : shapes.Cone;
        switch (m.shape)
        {
            case MeshShape.Box:
                batch.Add(shapes.GridBox(Primitives.Cells(wx), Primitives.Cells(wy), Primitives.Cells(wz)), Matrix4x4.CreateScale(s) * place, m.color);
                break;
            case MeshShape.Sphere:
                batch.Add(sphere, Matrix4x4.CreateScale(s.X) * place, m.color);
                break;
            case MeshShape.Plane:
                batch.Add(shapes.GridPlane(Primitives.Cells(wx), Primitives.Cells(wz)), Matrix4x4.CreateScale(s.X, 1f, s.Z) * place, m.color);
                break;
            case MeshShape.Cylinder:
                // raylib's cylinder and cone stand on their base; ours are centred
                batch.Add(cylinder, standing * Matrix4x4.CreateScale(s.X, s.Y, s.X) * place, m.color);
                break;
            case MeshShape.Cone:
                batch.Add(cone, standing * Matrix4x4.CreateScale(s.X, s.Y, s.X) * place, m.color);
                break;
            case MeshShape.Capsule:
                float body = Math.Max(s.Y - s.X, 0f);
                batch.Add(cylinder, standing * Matrix4x4.CreateScale(s.X, body, s.X) * place, m.color);
                batch.Add(sphere, Matrix4x4.CreateScale(s.X) * Matrix4x4.CreateTranslation(0, body / 2, 0) * place, m.color);
                batch.Add(sphere, Matrix4x4.CreateScale(s.X) * Matrix4x4.CreateTranslation(0, -body / 2, 0) * place, m.color);
                break;
        }
    }

    /// <summary>Everything casts but the ground: a plane, or a shape wide and flat like a floor.</summary>
    private static bool Casts(MeshRenderer m)
    {
        if (m.shape == MeshShape.Plane)
        {
            return false;
        }

        var (sx, sy, sz) = WorldSize(m);
        return !(m.shape == MeshShape.Box && Math.Min(sx, sz) >= GroundWidthMetres && sy < Math.Min(sx, sz) / 20f);
    }

    /// <summary>The shape's size along its node's axes, with the node's world scale, metres.</summary>
    private static (float X, float Y, float Z) WorldSize(MeshRenderer m)
    {
        var scale = m.Node.WorldMatrix;
        return (new Vector3(scale.M11, scale.M12, scale.M13).Length() * m.size.X,
                new Vector3(scale.M21, scale.M22, scale.M23).Length() * m.size.Y,
                new Vector3(scale.M31, scale.M32, scale.M33).Length() * m.size.Z);
    }

    private static int PathVersion(SceneNode[] nodes, int length)
    {
        int sum = 0;
        for (int i = 0; i < length; i++)
        {
            sum += nodes[i].LocalVersion;
        }

        return sum;
    }

    private void RemoveKeyOf(MeshBatch batch)
    {
        foreach (var (key, value) in byKey)
        {
            if (ReferenceEquals(value, batch))
            {
                byKey.Remove(key);
                return;
            }
        }
    }

    private readonly record struct BatchKey(SceneNode? Root, int CellX, int CellZ, bool Casts, bool Translucent);

    private sealed class Entry
    {
        public MeshRenderer Renderer { get; private set; } = null!;
        public MeshBatch? Batch { get; set; }
        public bool Shown { get; set; }

        /// <summary>In its batch's meshes as they were last built.</summary>
        public bool Drawn { get; set; }

        /// <summary>In a batch, with the path to its root recorded.</summary>
        public bool Placed { get; set; }
        public int Version { get; set; } = -1;
        /// <summary>The nodes from the shape up to its batch's root (not included), in the first <see cref="PathLength"/> places.</summary>
        public SceneNode[] Path { get; private set; } = [];
        public int[] PathVersions { get; private set; } = [];
        public int PathLength { get; private set; }
        public int PathVersion { get; set; }

        /// <summary>Starts again as the entry of <paramref name="renderer"/> (null: a spare), in no batch and with no path; the path's room is kept.</summary>
        public void Reset(MeshRenderer? renderer)
        {
            Renderer = renderer!;
            Batch = null;
            Shown = false;
            Drawn = false;
            Placed = false;
            Version = -1;
            PathVersion = 0;
            Array.Clear(Path, 0, PathLength);
            PathLength = 0;
        }

        public void SetPathLength(int length)
        {
            if (Path.Length < length)
            {
                Path = new SceneNode[Math.Max(length, 8)];
                PathVersions = new int[Path.Length];
            }

            Array.Clear(Path, length, Math.Max(0, PathLength - length));
            PathLength = length;
        }
    }
}
