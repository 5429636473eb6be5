using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace TorqueDash.Headless;

/// <summary>
/// The shared game state as JSON properties, each field read through a getter compiled once, so writing a
/// frame's state boxes nothing (reading through reflection boxes every value, every frame).
/// </summary>
internal sealed class StateFields
{
    private readonly Field[] fields;

    public StateFields(IReadOnlyList<(string Name, FieldInfo Field)> shared)
    {
        fields = new Field[shared.Count];
        for (int i = 0; i < shared.Count; i++)
        {
            var (name, info) = shared[i];
            var read = Expression.Field(null, info);
            var encoded = JsonEncodedText.Encode(name);
            fields[i] = info.FieldType == typeof(bool) ? new Field(encoded, Expression.Lambda<Func<bool>>(read).Compile(), null, null, null)
                : info.FieldType == typeof(int) ? new Field(encoded, null, Expression.Lambda<Func<int>>(read).Compile(), null, null)
                : info.FieldType == typeof(float) ? new Field(encoded, null, null, Expression.Lambda<Func<float>>(read).Compile(), null)
                : new Field(encoded, null, null, null, () => info.GetValue(null)?.ToString());
        }
    }

    /// <summary>Writes every field as a property of the open object.</summary>
    public void Write(Utf8JsonWriter json)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Bool is not null)
            {
                json.WriteBoolean(f.Name, f.Bool());
            }
            else if (f.Int is not null)
            {
                json.WriteNumber(f.Name, f.Int());
            }
            else if (f.Float is not null)
            {
                json.WriteNumber(f.Name, f.Float());
            }
            else
            {
                json.WriteString(f.Name, f.Text!());
            }
        }
    }

    private sealed record Field(JsonEncodedText Name, Func<bool>? Bool, Func<int>? Int, Func<float>? Float, Func<string?>? Text);
}
