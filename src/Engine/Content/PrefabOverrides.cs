using System.Text.Json;

namespace TorqueDash.Engine.Content;

/// <summary>
/// How an instance entry changes the prefab it places: each of the prefab's components takes the fields of the
/// instance's first entry of its type (a second entry of that type adds a component), and a child entry that
/// names one of the prefab's own children changes that child instead of adding one.
/// </summary>
internal static class PrefabOverrides
{
    /// <summary>Marks a fresh copy of a prefab's components as open to one entry each.</summary>
    public static void Open(NodeSpec instance)
    {
        foreach (var c in instance.Components)
        {
            c.OpenToOverride = true;
        }
    }

    /// <summary>The component an entry of <paramref name="type"/> sets: the prefab's, once, else a new one.</summary>
    public static ComponentSpec ComponentFor(NodeSpec node, Type type, string file)
    {
        var entry = node.Components.Find(c => c.Type == type && c.OpenToOverride);
        if (entry is null)
        {
            entry = new ComponentSpec { Type = type, File = file };
            node.Components.Add(entry);
        }
        else
        {
            entry.OpenToOverride = false;
        }

        return entry;
    }

    /// <summary>
    /// The prefab's own child (among the first <paramref name="inheritedChildren"/>) that a child entry names, or
    /// null for a new node (also when the entry brings its own prefab).
    /// </summary>
    public static NodeSpec? InheritedChild(JsonElement entry, NodeSpec instance, int inheritedChildren)
    {
        if (entry.ValueKind != JsonValueKind.Object || entry.TryGetProperty("prefab", out _) ||
            !entry.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
        {
            return null;
        }

        var name = nameEl.GetString();
        for (int i = 0; i < inheritedChildren; i++)
        {
            if (instance.Children[i].Name == name)
            {
                return instance.Children[i];
            }
        }

        return null;
    }
}
