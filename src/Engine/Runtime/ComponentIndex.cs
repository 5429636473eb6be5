using System.Collections;

namespace TorqueDash.Engine;

/// <summary>Every component of the live nodes, by exact type, so systems (renderer, audio, physics) need no tree walk.</summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, IList> byType = new();

    /// <summary>Changes whenever a component joins or leaves.</summary>
    public int Version { get; private set; }

    public List<T> Of<T>() where T : Component
    {
        if (!byType.TryGetValue(typeof(T), out var list))
        {
            list = new List<T>();
            byType[typeof(T)] = list;
        }

        return (List<T>)list;
    }

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type))!;
            byType[type] = list;
        }

        list.Add(c);
        Version++;
    }

    public void Remove(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var list))
        {
            list.Remove(c);
            Version++;
        }
    }
}
