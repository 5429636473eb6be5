/*
 * Turns a component field's JSON into a FieldValue according to the field's declared type. Parse
 * is the way in: it settles nulls, node references and lists first, then picks a reader for single
 * values, and ParseList calls back into it for each entry. Node references keep only their path
 * text, while clips and templates are looked up at once. Every rejected value ends as a
 * ContentException naming the file, node path and field. The parser and its prefab lookup can call
 * each other, because reading a template may parse another prefab whose fields come back here.
 */
using System.Numerics;
using System.Text.Json;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;
using static TorqueDash.Engine.Content.ContentJson;

namespace TorqueDash.Engine.Content;

/// <summary>
/// Turns one component field's JSON into the value set on the component: numbers, flags, texts, enums, vectors,
/// angles, colours, lists, node paths (resolved when the scene is built), clip names and prefab templates.
/// </summary>
internal sealed class FieldValueParser
{
    private readonly IReadOnlySet<string> clipNames;
    private readonly Func<string, NodeTemplate> prefab;
    private readonly RequiredFields required;
    /// <summary>
    /// Templates already put through the required-field check, so a prefab named by many fields is
    /// checked once per parser.
    /// </summary>
    private readonly HashSet<NodeTemplate> checkedTemplates = new();

    /// <param name="clipNames">The clips a clip field may name; empty accepts any name.</param>
    /// <param name="prefab">Finds a prefab by name, throwing a <see cref="ContentException"/> when it cannot.</param>
    /// <param name="required">Checks a template that is placed as it is.</param>
    public FieldValueParser(IReadOnlySet<string> clipNames, Func<string, NodeTemplate> prefab, RequiredFields required)
    {
        this.clipNames = clipNames;
        this.prefab = prefab;
        this.required = required;
    }

    /// <summary>
    /// The order of tests matters: Nullable is unwrapped before any type comparison, and null is
    /// settled before the readers, which would reject it with a less exact message.
    /// </summary>
    public FieldValue Parse(JsonElement el, Type type, string file, string path, string field)
    {
        // An int? field is handled as int from here on; reflection accepts the boxed int for
        // either.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            type = nullable;
        }

        if (el.ValueKind == JsonValueKind.Null)
        {
            // only a reference may be left empty (and only an optional one passes the required check);
            // a null list or text would reach play as a NullReferenceException
            return RequiredFields.IsReference(type)
                ? new PlainValue(file, null)
                : throw ContentException.At(file, path, field, $"null is not a value of type {type.Name} here");
        }

        if (type == typeof(SceneNode) || type.IsSubclassOf(typeof(Component)))
        {
            // The path is not looked up here, since the node it names may stand later in the file
            // and not be read yet.
            return new NodeRefValue(file, ReadString(el, file, path, field));
        }

        // Arrays and List<T> itself pass; another collection type falls through to the final
        // throw.
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return ParseList(el, type, file, path, field);
        }

        object value;
        if (type == typeof(float))
        {
            value = ReadNumber(el, file, path, field);
        }
        else if (type == typeof(double))
        {
            // Goes through single precision: 0.1 is stored as 0.10000000149011612, and the float
            // range limits a double field too.
            value = (double)ReadNumber(el, file, path, field);
        }
        else if (type == typeof(int))
        {
            // A fraction such as 2.5 is an error, not rounded.
            value = ReadWhole(el, file, path, field);
        }
        else if (type == typeof(bool))
        {
            value = ReadBool(el, file, path, field);
        }
        else if (type == typeof(string))
        {
            value = ReadString(el, file, path, field);
        }
        else if (type.IsEnum)
        {
            value = ParseEnum(el, type, file, path, field);
        }
        else if (type == typeof(Vector3))
        {
            value = ReadVector(el, file, path, field);
        }
        else if (type == typeof(Quaternion))
        {
            // The file gives [pitch, yaw, roll] in degrees, so [0, 90, 0] turns the node from +z
            // to +x.
            value = Euler(ReadVector(el, file, path, field));
        }
        else if (type == typeof(Color))
        {
            value = ReadColor(el, file, path, field);
        }
        else if (type == typeof(SoundClip))
        {
            value = ParseClip(el, file, path, field);
        }
        else if (type == typeof(NodeTemplate))
        {
            value = ParseTemplate(el, file, path, field);
        }
        else
        {
            // A component field of a new type needs its own branch above before content can set
            // it.
            throw ContentException.At(file, path, field, $"a field of type {type.Name} cannot be set from content");
        }

        return new PlainValue(file, value);
    }

    /// <summary>
    /// Entries stay FieldValues, not finished objects, because a list of nodes holds paths that can
    /// be resolved only later. Nested lists work through the recursion, and an error in an entry
    /// names the list's field without an index.
    /// </summary>
    private ListValue ParseList(JsonElement el, Type type, string file, string path, string field)
    {
        var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        if (el.ValueKind != JsonValueKind.Array)
        {
            throw ContentException.At(file, path, field, "expected an array");
        }

        var items = new List<FieldValue>();
        foreach (var item in el.EnumerateArray())
        {
            // Stricter than Parse, which would let a null through when the entries are references.
            if (item.ValueKind == JsonValueKind.Null)
            {
                throw ContentException.At(file, path, field, "a list entry is null");
            }

            items.Add(Parse(item, elementType, file, path, field));
        }

        return new ListValue(file, elementType, type.IsArray, items);
    }

    private static object ParseEnum(JsonElement el, Type type, string file, string path, string field)
    {
        // Names are case-sensitive: for VoiceKind "Wind" fits and "wind" does not. TryParse also
        // accepts digits as text, so "7" parses, and IsDefined is what turns it down.
        if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), false, out var parsed) &&
            Enum.IsDefined(type, parsed))
        {
            return parsed;
        }

        // A bare number works when it is a declared value: 2 gives VoiceKind.Wind, 3 is rejected.
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n) && Enum.IsDefined(type, n))
        {
            return Enum.ToObject(type, n);
        }

        throw ContentException.At(file, path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(el)}");
    }

    private SoundClip ParseClip(JsonElement el, string file, string path, string field)
    {
        var clip = ReadString(el, file, path, field);
        if (clipNames.Count > 0 && !clipNames.Contains(clip))
        {
            throw ContentException.At(file, path, field, $"no sound clip named '{clip}' (content/sounds.json lists the clips)");
        }

        return new SoundClip(clip);
    }

    private NodeTemplate ParseTemplate(JsonElement el, string file, string path, string field)
    {
        var name = ReadString(el, file, path, field);
        try
        {
            // The first use parses the prefab file. A prefab that names itself as a template gets
            // here while still loading, and the lookup reports that it contains itself.
            var template = prefab(name);
            if (checkedTemplates.Add(template))
            {
                // a template is placed as it is, so it has to be complete on its own
                required.Check(template.Spec, template.Spec.File, template.Spec.Name);
            }

            return template;
        }
        catch (ContentException e)
        {
            // Puts the field that asked for the template in front of the fault inside it, so the
            // message leads from the user to the cause.
            throw ContentException.At(file, path, field, $"template '{name}': {e.Message}");
        }
    }
}
