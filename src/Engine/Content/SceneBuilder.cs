/*
 * Works in two passes, because a reference may point at a node that is created later. Build
 * creates the nodes, writes plain values at once and queues other values in pending;
 * ResolveReferences then finds the targets and writes them into the fields. Call it after the last
 * Build whose nodes the references may name. Both passes share the queue, the new roots and the
 * origins; a successful resolve empties the queue and the origins but keeps the new roots for
 * later lookups.
 */
using System.Collections;
using System.Reflection;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Content;

/// <summary>
/// Builds <see cref="SceneNode"/> trees from parsed nodeSpecs and fills component fields. References are
/// resolved once the whole tree exists: "./a/b" from the nearest prefab instance root, any other path
/// from the scene's roots (the nodes being built first, then the live ones).
/// </summary>
internal sealed class SceneBuilder
{
    /// <summary>
    /// PrefabRoot is captured while descending the tree, since the nearest instance root is no
    /// longer at hand when the entry is resolved.
    /// </summary>
    private readonly List<(Component Component, FieldInfo Field, FieldValue Value, SceneNode? PrefabRoot, string FieldName)> pending = new();
    private readonly List<SceneNode> newRoots = new();

    // where each built node's components are written, so a node that lacks one names its own file
    private readonly Dictionary<SceneNode, (string File, string Path)> origins = new();
    private readonly IReadOnlyList<SceneNode> liveRoots;

    public SceneBuilder(IReadOnlyList<SceneNode> liveRoots)
    {
        this.liveRoots = liveRoots;
    }

    /// <summary>Builds a root node (or a node for the given parent) and everything below it.</summary>
    public SceneNode Build(NodeSpec nodeSpec, bool isRoot)
    {
        var node = BuildNode(nodeSpec, null);
        if (isRoot)
        {
            // Only nodes listed here start a path lookup. A node built with isRoot false comes
            // back unattached, so a path from the roots reaches it only once the caller has put it
            // under one.
            newRoots.Add(node);
        }

        return node;
    }

    /// <summary>Resolves every reference of the nodes built so far; throws a <see cref="ContentException"/> on the first one that fails.</summary>
    public void ResolveReferences()
    {
        foreach (var (component, field, value, prefabRoot, fieldName) in pending)
        {
            var resolved = Resolve(value, field.FieldType, component.Node, prefabRoot, fieldName);
            // A component reference has already been matched by type in Resolve; a field holding a
            // plain SceneNode accepts any node, so its attribute is checked here.
            if (resolved is SceneNode target && field.GetCustomAttribute<CarriesAttribute>() is { } carries && !Carries(target, carries.Type))
            {
                throw Lacks(target, carries.Type, value.File, component.Node.Path, fieldName, "which this field needs");
            }

            field.SetValue(component, resolved);
        }

        // Reached only when every entry resolved. Emptying the queue keeps a later call from
        // writing these fields again.
        pending.Clear();
        origins.Clear();
    }

    /// <summary>
    /// A referred node lacks a component: the fault is named where the node's components are written (a prefab
    /// file, when the node comes from one), with the reference that needs it; else at the reference.
    /// </summary>
    private ContentException Lacks(SceneNode target, Type type, string file, string ownerPath, string fieldName, string needs)
    {
        // Example: a scene entry refers to a node placed from a prefab file, so the fault names
        // the prefab. A target with no recorded origin, such as a live node, or one written in the
        // same file is reported at the reference.
        if (origins.TryGetValue(target, out var origin) && origin.File != file)
        {
            return ContentException.At(origin.File, origin.Path, "components",
                $"no {type.Name}, which {file} needs at node '{MessageText.Cut(ownerPath, 120)}', field '{fieldName}'");
        }

        return ContentException.At(file, ownerPath, fieldName, $"node '{target.Path}' has no {type.Name}, {needs}");
    }

    private static bool Carries(SceneNode node, Type type)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            if (type.IsInstanceOfType(node.Components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private SceneNode BuildNode(NodeSpec nodeSpec, SceneNode? prefabRoot)
    {
        var node = new SceneNode(nodeSpec.Name)
        {
            Tag = nodeSpec.Tag ?? "Untagged",
            LocalPosition = nodeSpec.Position,
            LocalRotation = nodeSpec.Rotation,
            LocalScale = nodeSpec.Scale,
        };
        if (!nodeSpec.Active)
        {
            node.SetActive(false);
        }

        // Origin is a tuple struct, so when never set its File is null despite the non-nullable
        // type; the spec's own file and name then stand in.
        origins[node] = nodeSpec.Origin.File is null ? (nodeSpec.File, nodeSpec.Name) : nodeSpec.Origin;

        if (nodeSpec.IsPrefabRoot)
        {
            // Set before the components are read, so the instance root's own "./" paths start at
            // itself. The parameter is local to this call: children inherit the new root, siblings
            // keep the old one.
            prefabRoot = node;
        }

        foreach (var cs in nodeSpec.Components)
        {
            // The type needs a public parameterless constructor. Fields the spec leaves out keep
            // their code defaults.
            var component = (Component)Activator.CreateInstance(cs.Type)!;
            foreach (var (field, value) in cs.Fields)
            {
                var fieldName = $"{cs.Type.Name}.{field.Name}";
                if (value is PlainValue plain)
                {
                    field.SetValue(component, plain.Value);
                }
                else
                {
                    pending.Add((component, field, value, prefabRoot, fieldName));
                }
            }

            // Plain fields are filled by now, but queued ones hold their code defaults until
            // ResolveReferences runs.
            node.AddComponent(component);
        }

        foreach (var child in nodeSpec.Children)
        {
            node.AddChild(BuildNode(child, prefabRoot));
        }

        return node;
    }

    private object? Resolve(FieldValue value, Type type, SceneNode owner, SceneNode? prefabRoot, string fieldName)
    {
        switch (value)
        {
            // Reached for list items only: BuildNode writes a field's own plain value directly.
            case PlainValue plain:
                return plain.Value;
            case NodeRefValue reference:
            {
                var target = FindNode(reference.Path, prefabRoot) ??
                             throw ContentException.At(reference.File, owner.Path, fieldName, $"no node at path '{reference.Path}'");
                if (type == typeof(SceneNode))
                {
                    return target;
                }

                // The first component that is of the type or derives from it wins, in component
                // order.
                for (int i = 0; i < target.Components.Count; i++)
                {
                    if (type.IsInstanceOfType(target.Components[i]))
                    {
                        return target.Components[i];
                    }
                }

                throw Lacks(target, type, reference.File, owner.Path, fieldName, "which this field refers to");
            }

            case ListValue list:
            {
                // Items resolve one by one against the element type, so one bad reference fails
                // the whole list. No items give an empty collection, not null.
                if (list.IsArray)
                {
                    var array = Array.CreateInstance(list.ElementType, list.Items.Count);
                    for (int i = 0; i < list.Items.Count; i++)
                    {
                        array.SetValue(Resolve(list.Items[i], list.ElementType, owner, prefabRoot, fieldName), i);
                    }

                    return array;
                }

                var result = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(list.ElementType))!;
                foreach (var item in list.Items)
                {
                    result.Add(Resolve(item, list.ElementType, owner, prefabRoot, fieldName));
                }

                return result;
            }

            default:
                throw new InvalidOperationException("unknown field value");
        }
    }

    private SceneNode? FindNode(string path, SceneNode? prefabRoot)
    {
        if (path == ".")
        {
            // Null outside a prefab instance, which Resolve turns into a "no node" error.
            return prefabRoot;
        }

        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return prefabRoot?.Find(path[2..]);
        }

        // "Car/Body/Wheel" splits into root "Car" and rest "Body/Wheel"; without a slash the whole
        // path is the root name.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        // New roots come first, so a node being built wins over a live one at the same path.
        foreach (var roots in new[] { (IReadOnlyList<SceneNode>)newRoots, liveRoots })
        {
            for (int i = 0; i < roots.Count; i++)
            {
                // Root names may repeat: when one root lacks the rest of the path, the search goes
                // on to the next of that name.
                if (roots[i].Name == rootName && !roots[i].IsRemovalPending)
                {
                    var found = roots[i].Find(rest);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }
        }

        return null;
    }
}
