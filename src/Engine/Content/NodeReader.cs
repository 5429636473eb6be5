/*
 * Builds a NodeSpec tree from the JSON of a scene or prefab. Read starts each node, either empty
 * or as a clone of a prefab's spec, and hands it to Apply, which sets the entry's fields over what
 * is there. Apply goes down into children, through Read for new ones and through itself for those
 * inherited from a prefab, and passes each component to ReadComponent. The path grows by one name
 * per level and serves the error messages. The first fault throws, so no partly read node is
 * returned.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using static TorqueDash.Engine.Content.ContentJson;

namespace TorqueDash.Engine.Content;

/// <summary>Reads node entries (own or placing a prefab) with their transform, components and children.</summary>
internal sealed class NodeReader
{
    // a node's scale multiplies its colliders and meshes: zero, negative or huge sizes break the physics
    private static readonly ValueRangeAttribute nodeScale = new(1e-4, 1e4);

    private readonly ComponentTypes types;
    private readonly Func<string, NodeTemplate> prefab;
    private readonly FieldValueParser values;

    public NodeReader(ComponentTypes types, Func<string, NodeTemplate> prefab, FieldValueParser values)
    {
        this.types = types;
        this.prefab = prefab;
        this.values = values;
    }

    /// <summary>
    /// An empty parentPath marks a root node. The name and prefab are looked up ahead of the other
    /// fields, wherever they stand in the entry, because they decide which spec those fields apply
    /// to.
    /// </summary>
    public NodeSpec Read(JsonElement el, string file, string parentPath)
    {
        // Has to come first: TryGetProperty throws InvalidOperationException on anything but an
        // object, and that error would not name the place.
        RequireObject(el, file, parentPath);
        string? name = null;
        if (el.TryGetProperty("name", out var nameEl))
        {
            name = ReadString(nameEl, file, parentPath, "name");
        }

        NodeSpec nodeSpec;
        bool fromPrefab = el.TryGetProperty("prefab", out var prefabEl);
        if (fromPrefab)
        {
            var prefabName = ReadString(prefabEl, file, parentPath, "prefab");
            try
            {
                // The library keeps one template per name, so the overrides must go on a clone;
                // written to the template itself, they would show up in every later instance.
                nodeSpec = prefab(prefabName).Spec.Clone();
            }
            catch (ContentException e)
            {
                // who refers to it, then what is wrong with it
                throw ContentException.At(file, Join(parentPath, name ?? prefabName), "prefab", $"prefab '{MessageText.Cut(prefabName)}': {e.Message}");
            }

            // Without a name of its own, the instance keeps the name of the prefab's root.
            if (name is not null)
            {
                nodeSpec.Name = name;
            }
        }
        else
        {
            if (name is null)
            {
                // The node has no name to show, so the place is given as "(root)" or, under a node
                // car, as "car/?".
                throw ContentException.At(file, parentPath.Length == 0 ? "(root)" : parentPath + "/?", "name", "every node needs a name");
            }

            nodeSpec = new NodeSpec { Name = name, File = file, Origin = (file, Join(parentPath, name)) };
        }

        // The path is joined only now because the name may have come from the prefab.
        Apply(el, nodeSpec, file, Join(parentPath, nodeSpec.Name), fromPrefab);
        return nodeSpec;
    }

    /// <summary>Sets what a node entry gives on a node (on a prefab instance, as <see cref="PrefabOverrides"/> says).</summary>
    private void Apply(JsonElement el, NodeSpec nodeSpec, string file, string path, bool fromPrefab)
    {
        if (fromPrefab)
        {
            // Runs before any field is set, and again for each inherited child that the entry
            // changes, since Apply calls itself with fromPrefab true.
            PrefabOverrides.Open(nodeSpec);
        }

        // Counted before the loop adds children. With two from the prefab and one added by this
        // entry it stays 2, so the added one is not counted as inherited.
        int inheritedChildren = fromPrefab ? nodeSpec.Children.Count : 0;
        // Fields apply in file order; one that is left out keeps the prefab's value, or the
        // NodeSpec default on an own node.
        foreach (var prop in el.EnumerateObject())
        {
            switch (prop.Name)
            {
                // Nothing to set here: Read takes the name and prefab before it calls Apply, and a
                // comment may hold any value.
                case "name":
                case "prefab":
                case "comment":
                    break;
                case "tag":
                    nodeSpec.Tag = ReadString(prop.Value, file, path, "tag");
                    break;
                case "active":
                    nodeSpec.Active = ReadBool(prop.Value, file, path, "active");
                    break;
                case "position":
                    nodeSpec.Position = ReadVector(prop.Value, file, path, "position");
                    break;
                case "rotation":
                    nodeSpec.Rotation = Euler(ReadVector(prop.Value, file, path, "rotation"));
                    break;
                case "scale":
                    // A single number scales all axes alike: 2 becomes (2, 2, 2).
                    nodeSpec.Scale = prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadNumber(prop.Value, file, path, "scale"))
                        : ReadVector(prop.Value, file, path, "scale");
                    // Each axis is tested by itself, so [1, 0, 1] fails on its y, and a negative
                    // scale cannot be used to mirror a node.
                    if (nodeScale.Problem(nodeSpec.Scale) is { } scaleProblem)
                    {
                        throw ContentException.At(file, path, "scale", scaleProblem);
                    }

                    break;
                case "components":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw ContentException.At(file, path, "components", "expected an array of components");
                    }

                    foreach (var c in prop.Value.EnumerateArray())
                    {
                        ReadComponent(c, file, path, nodeSpec);
                    }

                    break;
                case "children":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw ContentException.At(file, path, "children", "expected an array of nodes");
                    }

                    foreach (var c in prop.Value.EnumerateArray())
                    {
                        // Null means the entry is a new child; otherwise it changes the returned
                        // child in place.
                        var inherited = PrefabOverrides.InheritedChild(c, nodeSpec, inheritedChildren);
                        if (inherited is null)
                        {
                            nodeSpec.Children.Add(Read(c, file, path));
                        }
                        else
                        {
                            Apply(c, inherited, file, Join(path, inherited.Name), fromPrefab: true);
                        }
                    }

                    break;
                default:
                    // Unknown names are errors, so a misspelt field is reported rather than
                    // silently ignored. A new field needs a case above and a place in this list.
                    throw ContentException.At(file, path, prop.Name, "unknown node field (known: name, tag, active, position, rotation, scale, prefab, components, children)");
            }
        }
    }

    private void ReadComponent(JsonElement el, string file, string path, NodeSpec node)
    {
        RequireObject(el, file, path);
        if (!el.TryGetProperty("type", out var typeEl))
        {
            throw ContentException.At(file, path, "type", "a component needs a \"type\"");
        }

        var typeName = ReadString(typeEl, file, path, "type");
        // The lookup is case-sensitive and knows only concrete Component subclasses, so an
        // abstract base is reported as unknown.
        var type = types.Find(typeName) ?? throw ContentException.At(file, path, "type", $"unknown component '{typeName}'");
        var entry = PrefabOverrides.ComponentFor(node, type, file);
        foreach (var prop in el.EnumerateObject())
        {
            if (prop.Name is "type" or "comment")
            {
                continue;
            }

            // Searches base classes too; a private field counts only with [SerializeField], and a
            // readonly one is reported as unknown.
            var field = ComponentTypes.FindField(type, prop.Name) ??
                        throw ContentException.At(file, path, $"{typeName}.{prop.Name}", "unknown field");
            var value = values.Parse(prop.Value, field.FieldType, file, path, $"{typeName}.{prop.Name}");
            // Only a plain value can be compared with a range; node references and lists pass by.
            // With a range of 0 to 1, the value 1.5 stops here, before it is stored.
            if (value is PlainValue plain && field.GetCustomAttribute<ValueRangeAttribute>()?.Problem(plain.Value) is { } problem)
            {
                throw ContentException.At(file, path, $"{typeName}.{prop.Name}", problem);
            }

            // Assigning by key replaces a value the entry already holds for this field, and leaves
            // its other fields alone.
            entry.Fields[field] = value;
        }
    }
}
