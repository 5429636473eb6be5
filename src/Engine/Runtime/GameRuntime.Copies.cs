using System.Collections.Concurrent;
using System.Reflection;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Runtime;

public sealed partial class GameRuntime
{
    /// <summary>Most copies of one template built ahead when a scene loads.</summary>
    public const int MaxSpareCopies = 16;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> templateFields = new();

    private readonly Dictionary<NodeTemplate, Stack<SceneNode>> spareCopies = new();

    /// <summary>
    /// Effect copies placed as roots (a splat, stars, confetti, an explosion) come from copies built when the
    /// scene loaded, one for each component that names the template (at most <see cref="MaxSpareCopies"/>), so
    /// placing one mid-race, in a trigger hook, builds nothing. A copy built ahead is the same as one built
    /// late: building runs no hook and draws nothing from the shared generator.
    /// </summary>
    private void PrepareSpareCopies(string scene)
    {
        spareCopies.Clear();
        int spares = 0;
        var spareComponents = new Dictionary<Type, int>();
        var wanted = new Dictionary<NodeTemplate, int>();
        CountTemplates(roots, wanted);
        foreach (var (template, count) in wanted)
        {
            var stack = new Stack<SceneNode>();
            for (int i = 0; i < Math.Min(count, MaxSpareCopies); i++)
            {
                var builder = new SceneBuilder(roots);
                var node = builder.Build(template.Spec, isRoot: true);
                try
                {
                    builder.ResolveReferences();
                }
                catch (ContentException)
                {
                    // placed later, the copy reports its broken reference then, as it always did
                    break;
                }

                stack.Push(node);
            }

            spareCopies[template] = stack;
            spares += stack.Count;
            foreach (var copy in stack)
            {
                CountComponents(copy, spareComponents);
            }
        }

        // placing every spare at once grows no list either
        foreach (var (type, count) in spareComponents)
        {
            Index.Reserve(type, count);
        }

        roots.EnsureCapacity(roots.Count + spares);
        timedCopies.EnsureCapacity(timedCopies.Count + spares);
    }

    private static void CountComponents(SceneNode node, Dictionary<Type, int> counts)
    {
        for (int i = 0; i < node.Components.Count; i++)
        {
            var type = node.Components[i].GetType();
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        for (int i = 0; i < node.Children.Count; i++)
        {
            CountComponents(node.Children[i], counts);
        }
    }

    private SceneNode TakeCopy(NodeTemplate template, bool isRoot, out SceneBuilder? builder)
    {
        if (isRoot && spareCopies.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            builder = null;
            return stack.Pop();
        }

        builder = new SceneBuilder(roots);
        return builder.Build(template.Spec, isRoot);
    }

    private static void CountTemplates(IReadOnlyList<SceneNode> nodes, Dictionary<NodeTemplate, int> wanted)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            var components = nodes[i].Components;
            for (int k = 0; k < components.Count; k++)
            {
                var fields = templateFields.GetOrAdd(components[k].GetType(), static type => Array.FindAll(
                    type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic),
                    f => f.FieldType == typeof(NodeTemplate)));
                for (int f = 0; f < fields.Length; f++)
                {
                    if (fields[f].GetValue(components[k]) is NodeTemplate template)
                    {
                        wanted[template] = wanted.GetValueOrDefault(template) + 1;
                    }
                }
            }

            CountTemplates(nodes[i].Children, wanted);
        }
    }
}
