using System.Reflection;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Content;

/// <summary>
/// Checks that a parsed node tree can be built: every reference field (node, component, clip, template) that
/// content must set is set, so no null reaches play (those without a code default or
/// <see cref="OptionalReferenceAttribute"/>), and every <see cref="RequiresComponentAttribute"/> is met.
/// </summary>
internal sealed class RequiredFields
{
    private readonly Dictionary<Type, List<FieldInfo>> byType = new();

    /// <summary>Throws a <see cref="ContentException"/> at the first node of the tree that lacks something.</summary>
    public void Check(NodeSpec node, string file, string path)
    {
        foreach (var c in node.Components)
        {
            // a node placed from a prefab is faulted in the prefab, at its own node: a component the placing entry
            // adds there (the prefab's own lost) is told with that entry too
            bool placed = node.Origin.File is not null && node.Origin.File != file;
            var (where, at) = placed ? node.Origin : (file, path);
            var also = placed && c.File == file ? $" (as {file} gives it at node '{MessageText.Cut(path, 120)}')" : "";
            foreach (var needs in c.Type.GetCustomAttributes<RequiresComponentAttribute>())
            {
                if (!node.Components.Exists(other => needs.Type.IsAssignableFrom(other.Type)))
                {
                    throw ContentException.At(where, at, "components", $"{c.Type.Name} needs a {needs.Type.Name} on the same node{also}");
                }
            }

            foreach (var field in Of(c.Type))
            {
                if (!c.Fields.TryGetValue(field, out var value) || value is PlainValue { Value: null })
                {
                    throw ContentException.At(where, at, $"{c.Type.Name}.{field.Name}", $"is required: give the {What(field.FieldType)} it refers to{also}");
                }
            }
        }

        foreach (var child in node.Children)
        {
            Check(child, file, ContentJson.Join(path, child.Name));
        }
    }

    /// <summary>What content names by path or name: a node, a component on one, a clip, a template.</summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneNode) || type == typeof(SoundClip) || type == typeof(NodeTemplate) || type.IsSubclassOf(typeof(Component));

    private static string What(Type type) =>
        type == typeof(SoundClip) ? "sound clip" : type == typeof(NodeTemplate) ? "prefab" : "node path";

    /// <summary>The reference fields of a component type that content has to set.</summary>
    public List<FieldInfo> Of(Type type)
    {
        if (byType.TryGetValue(type, out var list))
        {
            return list;
        }

        list = new List<FieldInfo>();
        object? fresh = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!ComponentTypes.IsContent(f) || !IsReference(f.FieldType) || f.GetCustomAttribute<OptionalReferenceAttribute>() is not null)
                {
                    continue;
                }

                // a field the component fills in itself has a code default
                fresh ??= Activator.CreateInstance(type);
                if (f.GetValue(fresh) is null)
                {
                    list.Add(f);
                }
            }
        }

        byType[type] = list;
        return list;
    }
}
