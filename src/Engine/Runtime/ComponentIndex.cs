using System.Collections;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Runtime;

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
            list = new ComponentList<T>();
            byType[typeof(T)] = list;
        }

        return (List<T>)list;
    }

    public void Add(Component c)
    {
        ListOf(c.GetType()).Add(c);
        Version++;
    }

    /// <summary>Makes room for one more component of <paramref name="type"/> than the index can hold now, so its joining later grows nothing.</summary>
    public void Reserve(Type type, int extra)
    {
        var list = ListOf(type);
        ((IReservable)list).Reserve(list.Count + extra);
    }

    private IList ListOf(Type type)
    {
        if (!byType.TryGetValue(type, out var list))
        {
            list = (IList)Activator.CreateInstance(typeof(ComponentList<>).MakeGenericType(type))!;
            byType[type] = list;
        }

        return list;
    }

    public void Remove(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var list))
        {
            list.Remove(c);
            Version++;
        }
    }

    private interface IReservable
    {
        void Reserve(int capacity);
    }

    private sealed class ComponentList<T> : List<T>, IReservable
    {
        public void Reserve(int capacity) => EnsureCapacity(capacity);
    }
}
