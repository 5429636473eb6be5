using System.Numerics;
using System.Reflection;
using System.Text.Json;
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Engine.Content;

/// <summary>
/// The designer's content: the scene list (content/scenes.json), scene files (content/scenes/NAME.json),
/// prefab files (content/prefabs/NAME.json) and the sound clip names (content/sounds.json). Files are
/// parsed on first use and checked as they are parsed: an unknown component or field, a value of the
/// wrong type, a missing prefab, clip or node reference is a <see cref="ContentException"/> that names
/// the file, the node path and the field.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, Type> componentTypes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NodeTemplate> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<NodeSpec>> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> prefabsLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> clipNames = new(StringComparer.Ordinal);
    private readonly HashSet<NodeTemplate> checkedTemplates = new();
    private readonly Dictionary<Type, List<FieldInfo>> requiredFields = new();

    // a node's scale multiplies its colliders and meshes: zero, negative or huge sizes break the physics
    private static readonly ValueRangeAttribute nodeScale = new(1e-4, 1e4);

    /// <summary>Opens the content folder and reads its scene list.</summary>
    /// <param name="root">The content folder.</param>
    /// <param name="componentAssemblies">Assemblies whose <see cref="Component"/> classes the files may name; the engine's is always included.</param>
    public ContentLibrary(string root, params Assembly[] componentAssemblies)
    {
        Root = root;
        RegisterComponents(typeof(Component).Assembly);
        foreach (var assembly in componentAssemblies)
        {
            RegisterComponents(assembly);
        }

        var listFile = System.IO.Path.Combine(root, "scenes.json");
        using (var doc = ReadJson(listFile))
        {
            var top = doc.RootElement;
            RequireObject(top, listFile, null);
            foreach (var prop in top.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "startScene":
                        StartScene = ReadString(prop.Value, listFile, null, "startScene");
                        break;
                    case "scenes":
                        if (prop.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw ContentException.At(listFile, null, "scenes", "expected an array of scene names");
                        }

                        foreach (var item in prop.Value.EnumerateArray())
                        {
                            SceneNames.Add(ReadString(item, listFile, null, "scenes"));
                        }

                        break;
                    case "launch":
                        if (prop.Value.ValueKind != JsonValueKind.Array)
                        {
                            throw ContentException.At(listFile, null, "launch", "expected an array of prefab names");
                        }

                        foreach (var item in prop.Value.EnumerateArray())
                        {
                            var prefab = ReadString(item, listFile, null, "launch");
                            if (!File.Exists(System.IO.Path.Combine(root, "prefabs", prefab + ".json")))
                            {
                                throw ContentException.At(listFile, null, "launch", $"no prefab named '{prefab}' (prefabs/{prefab}.json)");
                            }

                            LaunchPrefabs.Add(prefab);
                        }

                        break;
                    case "comment":
                        break;
                    default:
                        throw ContentException.At(listFile, null, prop.Name, "unknown field");
                }
            }
        }

        if (!SceneNames.Contains(StartScene))
        {
            throw ContentException.At(listFile, null, "startScene", $"'{StartScene}' is not in the scene list");
        }

        var soundsFile = System.IO.Path.Combine(root, "sounds.json");
        if (File.Exists(soundsFile))
        {
            using var doc = ReadJson(soundsFile);
            if (!doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
            {
                throw ContentException.At(soundsFile, null, "clips", "expected an array of clip names");
            }

            foreach (var c in clips.EnumerateArray())
            {
                clipNames.Add(ReadString(c, soundsFile, null, "clips"));
            }
        }
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    /// <summary>Scene names in list order; a scene's index is its place here.</summary>
    public List<string> SceneNames { get; } = new();

    /// <summary>The scene opened at launch.</summary>
    public string StartScene { get; private set; } = "";

    /// <summary>
    /// Prefabs built once per launch, with the first scene, whatever scene that is: they come before its
    /// nodes, start before them, and survive every scene load (progress is loaded and saved there).
    /// </summary>
    public List<string> LaunchPrefabs { get; } = new();

    /// <summary>Every clip name the content may use.</summary>
    public IReadOnlyCollection<string> ClipNames => clipNames;

    /// <summary>Names of all prefab files.</summary>
    public IEnumerable<string> PrefabNames =>
        Directory.Exists(System.IO.Path.Combine(Root, "prefabs"))
            ? Directory.GetFiles(System.IO.Path.Combine(Root, "prefabs"), "*.json").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>A component type by its class name, or null.</summary>
    public Type? FindComponentType(string name) => componentTypes.GetValueOrDefault(name);

    /// <summary>The prefab of that name, parsed and checked.</summary>
    public NodeTemplate GetPrefab(string name)
    {
        if (prefabs.TryGetValue(name, out var t))
        {
            return t;
        }

        var file = System.IO.Path.Combine(Root, "prefabs", name + ".json");
        if (!File.Exists(file))
        {
            throw new ContentException($"{file}: no prefab named '{name}'");
        }

        if (!prefabsLoading.Add(name))
        {
            throw new ContentException($"{file}: prefab '{name}' contains itself");
        }

        try
        {
            using var doc = ReadJson(file);
            var nodeSpec = ParseNode(doc.RootElement, file, "");
            nodeSpec.IsPrefabRoot = true;
            t = new NodeTemplate(name, nodeSpec);
            prefabs[name] = t;
            return t;
        }
        finally
        {
            prefabsLoading.Remove(name);
        }
    }

    /// <summary>Parses (once) and returns the root node nodeSpecs of a scene.</summary>
    internal List<NodeSpec> GetScene(string name)
    {
        if (scenes.TryGetValue(name, out var roots))
        {
            return roots;
        }

        var file = SceneFile(name);
        if (!File.Exists(file))
        {
            throw new ContentException($"{file}: no scene file for scene '{name}'");
        }

        using var doc = ReadJson(file);
        var top = doc.RootElement;
        RequireObject(top, file, null);
        roots = new List<NodeSpec>();
        foreach (var prop in top.EnumerateObject())
        {
            if (prop.Name == "nodes")
            {
                if (prop.Value.ValueKind != JsonValueKind.Array)
                {
                    throw ContentException.At(file, null, "nodes", "expected an array of nodes");
                }

                foreach (var n in prop.Value.EnumerateArray())
                {
                    roots.Add(ParseNode(n, file, ""));
                }
            }
            else if (prop.Name != "comment")
            {
                throw ContentException.At(file, null, prop.Name, "unknown field (a scene file has \"nodes\")");
            }
        }

        foreach (var root in roots)
        {
            CheckRequired(root, file, root.Name);
        }

        scenes[name] = roots;
        return roots;
    }

    public string SceneFile(string name) => System.IO.Path.Combine(Root, "scenes", name + ".json");

    private void RegisterComponents(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract)
            {
                componentTypes[type.Name] = type;
            }
        }
    }

    private static JsonDocument ReadJson(string file)
    {
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var doc = JsonDocument.Parse(File.ReadAllBytes(file), options);
            try
            {
                CheckText(doc.RootElement, file, "", null);
                return doc;
            }
            catch
            {
                doc.Dispose();
                throw;
            }
        }
        catch (JsonException e)
        {
            // the parser's own message quotes the file around the fault; the place and the first words are enough
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            reason = cut > 0 ? reason[..cut] : reason;
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {MessageText.Cut(reason, 100)}", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"{file}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads every text and field name once, so text that is not valid UTF-8 (or a lone surrogate escape)
    /// is reported with its node and field here, and never throws later.
    /// </summary>
    private static void CheckText(JsonElement el, string file, string nodePath, string? field)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Object:
                var path = nodePath;
                if (el.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    path = Join(nodePath, TextOf(name, file, Join(nodePath, "?"), "name"));
                }

                string? previous = null;
                foreach (var prop in el.EnumerateObject())
                {
                    string propName;
                    try
                    {
                        propName = prop.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        var which = previous is null ? "the first field" : $"the field after '{previous}'";
                        throw ContentException.At(file, path, which, "its name is not valid UTF-8");
                    }

                    CheckText(prop.Value, file, path, propName);
                    previous = propName;
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in el.EnumerateArray())
                {
                    CheckText(item, file, nodePath, field);
                }

                break;
            case JsonValueKind.String:
                TextOf(el, file, nodePath, field);
                break;
        }
    }

    private static string TextOf(JsonElement el, string file, string nodePath, string? field)
    {
        try
        {
            return el.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw ContentException.At(file, nodePath, field, "the text is not valid UTF-8");
        }
    }

    private NodeSpec ParseNode(JsonElement el, string file, string parentPath)
    {
        RequireObject(el, file, parentPath);
        string? name = null;
        if (el.TryGetProperty("name", out var nameEl))
        {
            name = ReadString(nameEl, file, parentPath, "name");
        }

        NodeSpec nodeSpec;
        bool fromPrefab = el.TryGetProperty("prefab", out var prefabEl);
        if (fromPrefab)
        {
            var prefabName = ReadString(prefabEl, file, parentPath, "prefab");
            try
            {
                nodeSpec = GetPrefab(prefabName).Spec.Clone();
            }
            catch (ContentException e)
            {
                // who refers to it, then what is wrong with it
                throw ContentException.At(file, Join(parentPath, name ?? prefabName), "prefab", $"prefab '{MessageText.Cut(prefabName)}': {e.Message}");
            }

            if (name is not null)
            {
                nodeSpec.Name = name;
            }
        }
        else
        {
            if (name is null)
            {
                throw ContentException.At(file, parentPath.Length == 0 ? "(root)" : parentPath + "/?", "name", "every node needs a name");
            }

            nodeSpec = new NodeSpec { Name = name, File = file };
        }

        ApplyNode(el, nodeSpec, file, Join(parentPath, nodeSpec.Name), fromPrefab);
        return nodeSpec;
    }

    /// <summary>
    /// Sets what a node entry gives on a node. On a prefab instance (and on the prefab's own children, named in the
    /// instance's "children") component entries set fields of the prefab's components of their type, and a child
    /// entry with the name of one of the prefab's children changes that child instead of adding one.
    /// </summary>
    private void ApplyNode(JsonElement el, NodeSpec nodeSpec, string file, string path, bool fromPrefab)
    {
        if (fromPrefab)
        {
            foreach (var c in nodeSpec.Components)
            {
                c.OpenToOverride = true;
            }
        }

        int inheritedChildren = fromPrefab ? nodeSpec.Children.Count : 0;
        foreach (var prop in el.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name":
                case "prefab":
                case "comment":
                    break;
                case "tag":
                    nodeSpec.Tag = ReadString(prop.Value, file, path, "tag");
                    break;
                case "active":
                    nodeSpec.Active = ReadBool(prop.Value, file, path, "active");
                    break;
                case "position":
                    nodeSpec.Position = ReadVector(prop.Value, file, path, "position");
                    break;
                case "rotation":
                    nodeSpec.Rotation = Euler(ReadVector(prop.Value, file, path, "rotation"));
                    break;
                case "scale":
                    nodeSpec.Scale = prop.Value.ValueKind == JsonValueKind.Number
                        ? new Vector3(ReadNumber(prop.Value, file, path, "scale"))
                        : ReadVector(prop.Value, file, path, "scale");
                    if (nodeScale.Problem(nodeSpec.Scale) is { } scaleProblem)
                    {
                        throw ContentException.At(file, path, "scale", scaleProblem);
                    }

                    break;
                case "components":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw ContentException.At(file, path, "components", "expected an array of components");
                    }

                    foreach (var c in prop.Value.EnumerateArray())
                    {
                        ParseComponent(c, file, path, nodeSpec);
                    }

                    break;
                case "children":
                    if (prop.Value.ValueKind != JsonValueKind.Array)
                    {
                        throw ContentException.At(file, path, "children", "expected an array of nodes");
                    }

                    foreach (var c in prop.Value.EnumerateArray())
                    {
                        var inherited = InheritedChild(c, nodeSpec, inheritedChildren);
                        if (inherited is null)
                        {
                            nodeSpec.Children.Add(ParseNode(c, file, path));
                        }
                        else
                        {
                            ApplyNode(c, inherited, file, Join(path, inherited.Name), fromPrefab: true);
                        }
                    }

                    break;
                default:
                    throw ContentException.At(file, path, prop.Name, "unknown node field (known: name, tag, active, position, rotation, scale, prefab, components, children)");
            }
        }
    }

    // the prefab's own child that a child entry of an instance names (a new node when it brings its own prefab)
    private static NodeSpec? InheritedChild(JsonElement el, NodeSpec instance, int inheritedChildren)
    {
        if (el.ValueKind != JsonValueKind.Object || el.TryGetProperty("prefab", out _) ||
            !el.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String)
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

    private void ParseComponent(JsonElement el, string file, string path, NodeSpec node)
    {
        RequireObject(el, file, path);
        if (!el.TryGetProperty("type", out var typeEl))
        {
            throw ContentException.At(file, path, "type", "a component needs a \"type\"");
        }

        var typeName = ReadString(typeEl, file, path, "type");
        var type = FindComponentType(typeName) ?? throw ContentException.At(file, path, "type", $"unknown component '{typeName}'");

        // a prefab instance may set fields of a component the prefab already has
        var nodeSpec = node.Components.FirstOrDefault(c => c.Type == type && c.OpenToOverride);
        if (nodeSpec is null)
        {
            nodeSpec = new ComponentSpec { Type = type, File = file };
            node.Components.Add(nodeSpec);
        }
        else
        {
            // one entry per prefab component; a second entry of the type adds another component
            nodeSpec.OpenToOverride = false;
        }

        foreach (var prop in el.EnumerateObject())
        {
            if (prop.Name is "type" or "comment")
            {
                continue;
            }

            var field = FindField(type, prop.Name) ??
                        throw ContentException.At(file, path, $"{typeName}.{prop.Name}", "unknown field");
            var value = ParseValue(prop.Value, field.FieldType, file, path, $"{typeName}.{prop.Name}");
            if (value is PlainValue plain && field.GetCustomAttribute<ValueRangeAttribute>()?.Problem(plain.Value) is { } problem)
            {
                throw ContentException.At(file, path, $"{typeName}.{prop.Name}", problem);
            }

            nodeSpec.Fields[field] = value;
        }
    }

    /// <summary>
    /// Every reference field (node, component, clip, template) that content must set is set, so no null
    /// reaches play: those without a code default or <see cref="OptionalReferenceAttribute"/>.
    /// </summary>
    private void CheckRequired(NodeSpec node, string file, string path)
    {
        foreach (var c in node.Components)
        {
            foreach (var needs in c.Type.GetCustomAttributes<RequiresComponentAttribute>())
            {
                if (!node.Components.Exists(other => needs.Type.IsAssignableFrom(other.Type)))
                {
                    throw ContentException.At(file, path, "components", $"{c.Type.Name} needs a {needs.Type.Name} on the same node");
                }
            }

            foreach (var field in RequiredFields(c.Type))
            {
                if (!c.Fields.TryGetValue(field, out var value) || value is PlainValue { Value: null })
                {
                    throw ContentException.At(file, path, $"{c.Type.Name}.{field.Name}", $"is required: give the {What(field.FieldType)} it refers to");
                }
            }
        }

        foreach (var child in node.Children)
        {
            CheckRequired(child, file, Join(path, child.Name));
        }
    }

    // what content names by path or name: a node, a component on one, a clip, a template
    private static bool IsReference(Type type) =>
        type == typeof(SceneNode) || type == typeof(SoundClip) || type == typeof(NodeTemplate) || type.IsSubclassOf(typeof(Component));

    private static string What(Type type) =>
        type == typeof(SoundClip) ? "sound clip" : type == typeof(NodeTemplate) ? "prefab" : "node path";

    private List<FieldInfo> RequiredFields(Type type)
    {
        if (requiredFields.TryGetValue(type, out var list))
        {
            return list;
        }

        list = new List<FieldInfo>();
        object? fresh = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                bool content = !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null);
                if (!content || !IsReference(f.FieldType) || f.GetCustomAttribute<OptionalReferenceAttribute>() is not null)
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

        requiredFields[type] = list;
        return list;
    }

    /// <summary>Public instance fields and fields marked [SerializeField], up the class chain.</summary>
    internal static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null))
            {
                return f;
            }
        }

        return null;
    }

    private FieldValue ParseValue(JsonElement el, Type type, string file, string path, string field)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            type = nullable;
        }

        if (el.ValueKind == JsonValueKind.Null)
        {
            // only a reference may be left empty (and only an optional one passes the required check);
            // a null list or text would reach play as a NullReferenceException
            return IsReference(type)
                ? new PlainValue(file, null)
                : throw ContentException.At(file, path, field, $"null is not a value of type {type.Name} here");
        }

        if (type == typeof(SceneNode) || type.IsSubclassOf(typeof(Component)))
        {
            return new NodeRefValue(file, ReadString(el, file, path, field));
        }

        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (el.ValueKind != JsonValueKind.Array)
            {
                throw ContentException.At(file, path, field, "expected an array");
            }

            var items = new List<FieldValue>();
            foreach (var item in el.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.Null)
                {
                    throw ContentException.At(file, path, field, "a list entry is null");
                }

                items.Add(ParseValue(item, elementType, file, path, field));
            }

            return new ListValue(file, elementType, type.IsArray, items);
        }

        object value;
        if (type == typeof(float))
        {
            value = ReadNumber(el, file, path, field);
        }
        else if (type == typeof(double))
        {
            value = (double)ReadNumber(el, file, path, field);
        }
        else if (type == typeof(int))
        {
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt32(out var i))
            {
                throw ContentException.At(file, path, field, $"expected a whole number, got {Describe(el)}");
            }

            value = i;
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
            if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), false, out var parsed) &&
                Enum.IsDefined(type, parsed))
            {
                value = parsed;
            }
            else if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n) && Enum.IsDefined(type, n))
            {
                value = Enum.ToObject(type, n);
            }
            else
            {
                throw ContentException.At(file, path, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(el)}");
            }
        }
        else if (type == typeof(Vector3))
        {
            value = ReadVector(el, file, path, field);
        }
        else if (type == typeof(Quaternion))
        {
            value = Euler(ReadVector(el, file, path, field));
        }
        else if (type == typeof(Color))
        {
            value = ReadColor(el, file, path, field);
        }
        else if (type == typeof(SoundClip))
        {
            var clip = ReadString(el, file, path, field);
            if (clipNames.Count > 0 && !clipNames.Contains(clip))
            {
                throw ContentException.At(file, path, field, $"no sound clip named '{clip}' (content/sounds.json lists the clips)");
            }

            value = new SoundClip(clip);
        }
        else if (type == typeof(NodeTemplate))
        {
            var prefab = ReadString(el, file, path, field);
            try
            {
                var template = GetPrefab(prefab);
                if (checkedTemplates.Add(template))
                {
                    // a template is placed as it is, so it has to be complete on its own
                    CheckRequired(template.Spec, template.Spec.File, template.Spec.Name);
                }

                value = template;
            }
            catch (ContentException e)
            {
                throw ContentException.At(file, path, field, $"template '{prefab}': {e.Message}");
            }
        }
        else
        {
            throw ContentException.At(file, path, field, $"a field of type {type.Name} cannot be set from content");
        }

        return new PlainValue(file, value);
    }

    /// <summary>
    /// A rotation from the files' angles, in degrees: about z (roll) first, then x (pitch), then y (yaw), each about
    /// the fixed world axes. The axes are left-handed (x right, y up, z forward): a positive yaw turns +z towards +x,
    /// a positive pitch turns +z towards -y (nose down), a positive roll turns +x towards +y.
    /// </summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private static void RequireObject(JsonElement el, string file, string? path)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw ContentException.At(file, path, null, $"expected an object, got {Describe(el)}");
        }
    }

    private static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{MessageText.Cut(el.GetString())}\"",
        JsonValueKind.Number => $"the number {MessageText.Cut(el.GetRawText(), 40)}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {el.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static string ReadString(JsonElement el, string file, string? path, string field) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw ContentException.At(file, path, field, $"expected text, got {Describe(el)}");

    private static bool ReadBool(JsonElement el, string file, string? path, string field) => el.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw ContentException.At(file, path, field, $"expected true or false, got {Describe(el)}"),
    };

    private static float ReadNumber(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind != JsonValueKind.Number)
        {
            throw ContentException.At(file, path, field, $"expected a number, got {Describe(el)}");
        }

        var value = el.GetSingle();
        return float.IsFinite(value)
            ? value
            : throw ContentException.At(file, path, field, $"{Describe(el)} is beyond the range of a number here (about ±3.4e38)");
    }

    private static Vector3 ReadVector(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 3)
        {
            throw ContentException.At(file, path, field, $"expected [x, y, z], got {Describe(el)}");
        }

        return new Vector3(ReadNumber(el[0], file, path, field), ReadNumber(el[1], file, path, field), ReadNumber(el[2], file, path, field));
    }

    private static Color ReadColor(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var hex))
            {
                if (s.Length == 7)
                {
                    hex = (hex << 8) | 0xFF;
                }

                return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
        }
        else if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() is 3 or 4)
        {
            float a = el.GetArrayLength() == 4 ? ReadNumber(el[3], file, path, field) : 1f;
            return new Color(ReadNumber(el[0], file, path, field), ReadNumber(el[1], file, path, field), ReadNumber(el[2], file, path, field), a);
        }

        throw ContentException.At(file, path, field, $"expected a colour as [r, g, b], [r, g, b, a] or \"#rrggbb\", got {Describe(el)}");
    }
}
