using System.Reflection;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Content;

/// <summary>The component classes content may name, by class name, and the fields content may set on them.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);

    /// <param name="assemblies">Assemblies whose <see cref="Component"/> classes the files may name; the engine's is always included.</param>
    public ComponentTypes(params Assembly[] assemblies)
    {
        Register(typeof(Component).Assembly);
        foreach (var assembly in assemblies)
        {
            Register(assembly);
        }
    }

    /// <summary>A component type by its class name, or null.</summary>
    public Type? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Public instance fields and fields marked [SerializeField], up the class chain; read-only ones are not content.</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && IsContent(f))
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>Whether content may set the field.</summary>
    internal static bool IsContent(FieldInfo f) =>
        !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null);

    private void Register(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract)
            {
                byName[type.Name] = type;
            }
        }
    }
}
