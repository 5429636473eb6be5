using System.Numerics;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Input;
using TorqueDash.Engine.Physics;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;

namespace TorqueDash.Engine.Runtime;

/// <summary>
/// One running game: the loaded scenes and their nodes, the frame loop, game time, input, physics, the
/// shared random generator and the platform services. Hosts (the window, the headless host) own one and
/// call <see cref="RunFrame"/> once per frame; everything runs on that thread.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly List<SceneNode> roots = new();
    private readonly List<SceneNode> removals = new();
    private readonly List<SceneNode> timedCopies = new();
    private readonly List<Component> frameHooks = new();
    private readonly List<Component> applicationHooks = new();
    private readonly Dictionary<string, (int Version, SceneNode? Node)> tagLookups = new(StringComparer.Ordinal);
    private long activationSerial;

    /// <param name="content">The content the scenes come from.</param>
    /// <param name="services">Platform services; recording ones when omitted.</param>
    /// <param name="random">The shared generator; an unseeded one when omitted (only hosts for tests seed it).</param>
    public GameRuntime(ContentLibrary content, RuntimeServices? services = null, Random? random = null)
    {
        Content = content;
        Services = services ?? new RuntimeServices();
        Random = random ?? new Random();
        Input = new InputState(this);
        Physics = new PhysicsWorld(this);
        SceneLoaded += PrepareSpareCopies;
    }

    public ContentLibrary Content { get; }

    public RuntimeServices Services { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The shared uniform generator: <c>Random.Next(min, max)</c> draws from [min, max).</summary>
    public Random Random { get; internal set; }

    /// <summary>
    /// Starts the shared generator again from <paramref name="seed"/>: a replayed run draws what its recording drew.
    /// Call it before the scene whose draws must repeat is loaded.
    /// </summary>
    public void Reseed(int seed) => Random = new Random(seed);

    /// <summary>Puts <paramref name="generator"/> in place of the shared generator (one that notes the draws of the one in place, say).</summary>
    public void UseGenerator(Random generator) => Random = generator;

    /// <summary>Root nodes of every loaded scene, survivors included, in load order.</summary>
    public IReadOnlyList<SceneNode> Roots => roots;

    /// <summary>Set by a quit request (the start menu's quit button); the host ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    internal Lifecycle Lifecycle { get; } = new();

    internal List<TimedSequence> Sequences { get; } = new();

    internal ComponentIndex Index { get; } = new();

    /// <summary>Every component of exactly type T on a live node, active or not. The list is the runtime's own: do not change it.</summary>
    public IReadOnlyList<T> All<T>() where T : Component => Index.Of<T>();

    /// <summary>
    /// Changes whenever the live tree may have changed for a system that keeps lists: a node's activation,
    /// removal, parent or tag, a component added, awoken or started, a collider switched. Physics membership,
    /// the frame hooks and tag look-ups are gathered again only when it moved.
    /// </summary>
    public int TreeVersion { get; private set; }

    internal void NoteStructureChange() => TreeVersion++;

    /// <summary>Changes whenever a component joins or leaves the live scene, so a system can keep its own lists instead of rescanning.</summary>
    public int ComponentsVersion => Index.Version;

    /// <summary>Adds a node built in code as a root of the current scene.</summary>
    public SceneNode AddRoot(SceneNode node)
    {
        roots.Add(node);
        Attach(node);
        node.RefreshActive();
        return node;
    }

    /// <summary>
    /// Places a copy of a template at a position and rotation, as a new root of the current scene, or under
    /// <paramref name="parent"/> at its origin. A positive <paramref name="lifetimeSeconds"/> removes the copy
    /// when it runs out. Throws <see cref="ContentException"/> when the template's references fail.
    /// </summary>
    public SceneNode Instantiate(NodeTemplate template, Vector3 position, Quaternion rotation, double lifetimeSeconds = 0, SceneNode? parent = null)
    {
        var node = TakeCopy(template, isRoot: parent is null, out var builder);
        node.LocalPosition = position;
        node.LocalRotation = rotation;
        builder?.ResolveReferences();
        if (parent is null)
        {
            roots.Add(node);
            Attach(node);
        }
        else
        {
            // adding the child attaches and indexes it; attaching it again put its components in the
            // index twice, and the second entry outlived the scene (every wheel model of every reload)
            parent.AddChild(node);
        }

        node.RefreshActive();
        if (lifetimeSeconds > 0)
        {
            node.RemoveAtTick = Time.Ticks + GameTime.ToTicks(lifetimeSeconds);
            timedCopies.Add(node);
        }

        return node;
    }

    /// <summary>Places a copy of a template at a marker node's world position and rotation.</summary>
    public SceneNode Instantiate(NodeTemplate template, SceneNode marker, double lifetimeSeconds = 0) =>
        Instantiate(template, marker.Position, marker.Rotation, lifetimeSeconds);

    /// <summary>The first active node carrying the tag, or null. Remembered per tag until the tree changes.</summary>
    public SceneNode? FindActiveWithTag(string tag)
    {
        if (tagLookups.TryGetValue(tag, out var known) && known.Version == TreeVersion)
        {
            return known.Node;
        }

        var found = SearchActiveWithTag(tag);
        tagLookups[tag] = (TreeVersion, found);
        return found;
    }

    private SceneNode? SearchActiveWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveWithTag(roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="result"/> with every active node carrying the tag (cleared first).</summary>
    public void ListActiveWithTag(string tag, List<SceneNode> result)
    {
        result.Clear();
        for (int i = 0; i < roots.Count; i++)
        {
            CollectWithTag(roots[i], tag, result);
        }
    }

    /// <summary>The camera that draws now: of the active ones, the one activated last.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            var cameras = Index.Of<Camera>();
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.Node.IsActiveAndStaying && c.HasAwoken &&
                    (best is null || c.ActivationSerial > best.ActivationSerial))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>The shown button with that virtual-button name, or null.</summary>
    public UIButton? FindVisibleButton(string name)
    {
        var modal = TopModalPanel();
        var buttons = Index.Of<UIButton>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.button == name && b.Node.IsActiveAndStaying &&
                (modal is null || IsInside(b.Node, modal.Node)))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>The shown modal panel on the highest layer, or null; while there is one only its buttons can be pressed.</summary>
    public UIPanel? TopModalPanel()
    {
        UIPanel? top = null;
        var panels = Index.Of<UIPanel>();
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (p.modal && p.Node.IsActiveAndStaying && (top is null || p.layer >= top.layer))
            {
                top = p;
            }
        }

        return top;
    }

    private static bool IsInside(SceneNode node, SceneNode ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Asks the host to quit after this frame; the quit hooks run then.</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        Services.Device.Quit();
    }

    internal long NextActivationSerial() => ++activationSerial;

    internal bool IsRoot(SceneNode node) => roots.Contains(node);

    internal void QueueRemoval(SceneNode node) => removals.Add(node);

    internal void AttachSubtree(SceneNode node) => Attach(node);

    private void Attach(SceneNode node)
    {
        node.AttachRuntime(this);
        IndexSubtree(node, add: true);
    }

    private void IndexSubtree(SceneNode node, bool add)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            if (add)
            {
                Index.Add(node.Components[i]);
            }
            else
            {
                Index.Remove(node.Components[i]);
            }
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            IndexSubtree(node.Children[i], add);
        }
    }

    /// <summary>Takes a node out for good: its components stop, its sequences end, and it leaves the index.</summary>
    private void Destroy(SceneNode node)
    {
        if (node.IsRemoved)
        {
            return;
        }

        node.IsRemoved = true;
        NoteStructureChange();
        node.RefreshActive();
        IndexSubtree(node, add: false);
        MarkRemoved(node);
        if (node.Parent is null)
        {
            roots.Remove(node);
        }
        else
        {
            node.Detach();
        }
    }

    private static void MarkRemoved(SceneNode node)
    {
        node.IsRemoved = true;
        for (int i = 0; i < node.Components.Count; i++)
        {
            node.Components[i].EndSequences();
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            MarkRemoved(node.Children[i]);
        }
    }

    private static SceneNode? FindActiveWithTag(SceneNode node, string tag)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Tag == tag && !node.IsRemovalPending)
        {
            return node;
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            var found = FindActiveWithTag(node.Children[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectWithTag(SceneNode node, string tag, List<SceneNode> result)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.Tag == tag && !node.IsRemovalPending)
        {
            result.Add(node);
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            CollectWithTag(node.Children[i], tag, result);
        }
    }
}
