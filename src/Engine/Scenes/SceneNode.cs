using System.Numerics;
using TorqueDash.Engine.Runtime;

namespace TorqueDash.Engine.Scenes;

/// <summary>
/// An object of a loaded scene: name, tag, active flag, place in the hierarchy, local transform and
/// components. World units are metres; the world is y-up with +z forward and +x to the right.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    private string tag = "Untagged";
    private Quaternion worldRotation = Quaternion.Identity;
    private bool rotationDirty = true;

    public SceneNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The node's tag; "Untagged" when the content gives none.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            Runtime?.NoteStructureChange();
        }
    }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The first child in authored order, or null.</summary>
    public SceneNode? FirstChild => children.Count > 0 ? children[0] : null;

    /// <summary>The runtime the node lives in; null for a node that is not in a scene (a template).</summary>
    public GameRuntime? Runtime { get; internal set; }

    /// <summary>Marked to survive scene loads (only meaningful on root nodes).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>Removal was asked for; it takes effect at the end of the frame.</summary>
    public bool IsRemovalPending { get; internal set; }

    public bool IsRemoved { get; internal set; }

    /// <summary>This node or one of its ancestors is to be removed at the end of the frame.</summary>
    public bool IsBeingRemoved
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (n.IsRemovalPending)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether the node's own active flag is set.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, and in a live scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Active in the hierarchy and not asked to be removed: what systems draw, play, press and simulate.</summary>
    public bool IsActiveAndStaying => activeInHierarchy && !IsRemovalPending;

    /// <summary>
    /// Counts changes of the local transform and of the parent: unchanged means the node sits where it sat
    /// relative to its parent. The renderer merges shapes whose nodes keep it.
    /// </summary>
    public int LocalVersion { get; private set; }

    /// <summary>Counts recomputations of <see cref="WorldMatrix"/>: unchanged since a read of it, the node has not moved in the world.</summary>
    internal int WorldStamp { get; private set; }

    /// <summary><see cref="WorldStamp"/> after bringing the world matrix up to date, without copying it out.</summary>
    internal int CurrentWorldStamp
    {
        get
        {
            if (worldDirty)
            {
                _ = WorldMatrix;
            }

            return WorldStamp;
        }
    }

    /// <summary>Tick at which this node (an effect copy) is removed; 0 for never.</summary>
    internal long RemoveAtTick { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local-to-world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
                WorldStamp++;
            }

            return worldMatrix;
        }
    }

    /// <summary>World position, in metres.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation (cached until this node or an ancestor moves).</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return localRotation;
            }

            if (rotationDirty)
            {
                worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
                rotationDirty = false;
            }

            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Path from the scene root, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Turns the node so that its forward (+z) axis points at <paramref name="target"/>, with world up as up.</summary>
    public void LookAt(Vector3 target)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var up = Vector3.UnitY;
        if (MathF.Abs(Vector3.Dot(forward, up)) > 0.9999f)
        {
            up = Vector3.UnitZ;
        }

        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>Sets the node's own active flag. Activating runs its components; deactivating stops their frame hooks and ends their sequences.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Marks this node (and so its subtree) to survive scene loads.</summary>
    public void SurviveSceneLoads()
    {
        var root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SurvivesSceneLoads = true;
    }

    /// <summary>Removes the node at the end of the current frame.</summary>
    public void Remove()
    {
        if (IsRemovalPending || IsRemoved)
        {
            return;
        }

        IsRemovalPending = true;
        Runtime?.NoteStructureChange();
        Runtime?.QueueRemoval(this);
    }

    public void AddChild(SceneNode child)
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
        Runtime?.NoteStructureChange();
        if (Runtime is not null && child.Runtime is null)
        {
            Runtime.AttachSubtree(child);
        }

        child.RefreshActive();
    }

    /// <summary>Adds a component; it starts when the node is next active in a start phase.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        component.Node = this;
        components.Add(component);
        Runtime?.NoteStructureChange();
        Runtime?.Index.Add(component);
        if (activeInHierarchy)
        {
            Runtime?.Lifecycle.Enqueue(component);
            component.NotifyEnabled();
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The child at the given '/'-separated path below this node, or null.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            SceneNode? next = null;
            for (int i = 0; i < node.children.Count; i++)
            {
                if (node.children[i].Name == part)
                {
                    next = node.children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    internal void Detach()
    {
        Runtime?.NoteStructureChange();
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the lifecycle for what changed.</summary>
    internal void RefreshActive()
    {
        bool shouldBe = activeSelf && !IsRemoved && Runtime is not null &&
                        (Parent is null ? Runtime.IsRoot(this) : Parent.activeInHierarchy);
        if (shouldBe == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = shouldBe;
        Runtime?.NoteStructureChange();
        if (shouldBe)
        {
            for (int i = 0; i < components.Count; i++)
            {
                Runtime!.Lifecycle.Enqueue(components[i]);
                components[i].NotifyEnabled();
            }
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                components[i].NotifyDisabled();
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    internal void AttachRuntime(GameRuntime? runtime)
    {
        Runtime = runtime;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].AttachRuntime(runtime);
        }
    }

    private void MarkDirty()
    {
        LocalVersion++;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (worldDirty && rotationDirty)
        {
            // a dirty node's descendants are dirty too: none can clean itself without cleaning its parent
            return;
        }

        worldDirty = true;
        rotationDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    public override string ToString() => Path;
}
