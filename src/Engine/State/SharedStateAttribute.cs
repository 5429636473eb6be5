using System.Reflection;

namespace TorqueDash.Engine.State;

/// <summary>Marks a class whose public static fields are shared game state (<c>Finish.count</c>, <c>CoinController.coinFinish</c> ...).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedStateAttribute : Attribute
{
}

/// <summary>
/// The process-wide shared game state: every public static field of the classes marked
/// <see cref="SharedStateAttribute"/>. Records their process-start values so tests (and nothing else)
/// can put them back with <see cref="ResetAll"/>, and lists them for the headless runner.
/// </summary>
public static class SharedState
{
    private static readonly List<(FieldInfo Field, object? Initial)> fields = new();
    private static readonly HashSet<Assembly> captured = new();
    private static readonly object gate = new();

    /// <summary>Every shared field, as "Class.field", in a stable order.</summary>
    public static IReadOnlyList<(string Name, FieldInfo Field)> Fields
    {
        get
        {
            lock (gate)
            {
                return fields.Select(f => ($"{f.Field.DeclaringType!.Name}.{f.Field.Name}", f.Field)).ToList();
            }
        }
    }

    /// <summary>Records the shared fields of an assembly with their current values as the initial ones. Call before any scene runs.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!captured.Add(assembly))
            {
                return;
            }

            foreach (var type in assembly.GetTypes().Where(t => t.GetCustomAttribute<SharedStateAttribute>() is not null).OrderBy(t => t.Name, StringComparer.Ordinal))
            {
                // run the static initialisers first, so the values read are the process-start ones
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsLiteral && !f.IsInitOnly)
                    {
                        fields.Add((f, f.GetValue(null)));
                    }
                }
            }
        }
    }

    /// <summary>Puts every registered field back to its process-start value. For tests only.</summary>
    public static void ResetAll()
    {
        lock (gate)
        {
            foreach (var (field, initial) in fields)
            {
                field.SetValue(null, initial);
            }
        }
    }
}
