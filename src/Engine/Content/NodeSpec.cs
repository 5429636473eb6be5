using System.Numerics;
using System.Reflection;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Content;

/// <summary>A parsed node of a scene or prefab file, before it is built into <see cref="SceneNode"/>s.</summary>
internal sealed class NodeSpec
{
    public required string Name { get; set; }

    public required string File { get; init; }

    /// <summary>
    /// The file and node path a fault in the node's components is named at: its own entry, or for a prefab
    /// instance the prefab's root entry (kept when the instance is renamed or given overrides).
    /// </summary>
    public (string File, string Path) Origin { get; set; }

    public string? Tag { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>True for the root of a prefab instance: "./" paths below resolve from here.</summary>
    public bool IsPrefabRoot { get; set; }

    public List<ComponentSpec> Components { get; } = new();

    public List<NodeSpec> Children { get; } = new();

    public NodeSpec Clone()
    {
        var copy = new NodeSpec
        {
            Name = Name, File = File, Origin = Origin, Tag = Tag, Active = Active, Position = Position, Rotation = Rotation,
            Scale = Scale, IsPrefabRoot = IsPrefabRoot,
        };
        foreach (var c in Components)
        {
            copy.Components.Add(c.Clone());
        }

        foreach (var child in Children)
        {
            copy.Children.Add(child.Clone());
        }

        return copy;
    }
}

/// <summary>A parsed component: its type and the field values the file sets.</summary>
internal sealed class ComponentSpec
{
    public required Type Type { get; init; }

    public required string File { get; init; }

    public Dictionary<FieldInfo, FieldValue> Fields { get; } = new();

    /// <summary>Came with the prefab of the instance being parsed: the instance's entry of this type sets its fields.</summary>
    public bool OpenToOverride { get; set; }

    public ComponentSpec Clone()
    {
        var copy = new ComponentSpec { Type = Type, File = File };
        foreach (var kv in Fields)
        {
            copy.Fields[kv.Key] = kv.Value;
        }

        return copy;
    }
}

/// <summary>A field value: a ready value, or references resolved when the nodes exist.</summary>
internal abstract record FieldValue(string File);

internal sealed record PlainValue(string File, object? Value) : FieldValue(File);

/// <summary>A reference to a node (or a component on it) by path.</summary>
internal sealed record NodeRefValue(string File, string Path) : FieldValue(File);

/// <summary>A list whose items may be references.</summary>
internal sealed record ListValue(string File, Type ElementType, bool IsArray, List<FieldValue> Items) : FieldValue(File);
