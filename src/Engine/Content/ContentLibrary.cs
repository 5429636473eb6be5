using System.Reflection;
using System.Text.Json;
using TorqueDash.Engine.Scenes;
using static TorqueDash.Engine.Content.ContentJson;

namespace TorqueDash.Engine.Content;

/// <summary>
/// The designer's content: the scene list (<see cref="SceneList"/>), scene files (content/scenes/NAME.json) and
/// prefab files (content/prefabs/NAME.json). Files are parsed on first use, checked as they are parsed and kept:
/// an unknown component or field, a value of the wrong type, a missing prefab, clip or node reference is a
/// <see cref="ContentException"/> that names the file, the node path and the field.
/// </summary>
public sealed class ContentLibrary
{
    private readonly SceneList list;
    private readonly ComponentTypes types;
    private readonly RequiredFields required = new();
    private readonly NodeReader nodes;
    private readonly Dictionary<string, NodeTemplate> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<NodeSpec>> scenes = new(StringComparer.Ordinal);
    private readonly HashSet<string> prefabsLoading = new(StringComparer.Ordinal);

    /// <summary>Opens the content folder and reads its scene list.</summary>
    /// <param name="root">The content folder.</param>
    /// <param name="componentAssemblies">Assemblies whose <see cref="Component"/> classes the files may name; the engine's is always included.</param>
    public ContentLibrary(string root, params Assembly[] componentAssemblies)
    {
        Root = root;
        types = new ComponentTypes(componentAssemblies);
        list = SceneList.Read(root);
        nodes = new NodeReader(types, GetPrefab, new FieldValueParser(list.ClipNames, GetPrefab, required));
    }

    /// <summary>The content folder shipped beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    /// <summary>Scene names in list order; a scene's index is its place here.</summary>
    public List<string> SceneNames => list.SceneNames;

    /// <summary>The scene opened at launch.</summary>
    public string StartScene => list.StartScene;

    /// <summary>
    /// Prefabs built once per launch, with the first scene, whatever scene that is: they come before its
    /// nodes, start before them, and survive every scene load (progress is loaded and saved there).
    /// </summary>
    public List<string> LaunchPrefabs => list.LaunchPrefabs;

    /// <summary>Every clip name the content may use.</summary>
    public IReadOnlyCollection<string> ClipNames => list.ClipNames;

    /// <summary>Names of all prefab files.</summary>
    public IEnumerable<string> PrefabNames =>
        Directory.Exists(Path.Combine(Root, "prefabs"))
            ? Directory.GetFiles(Path.Combine(Root, "prefabs"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>A component type by its class name, or null.</summary>
    public Type? FindComponentType(string name) => types.Find(name);

    /// <summary>The prefab of that name, parsed and checked.</summary>
    public NodeTemplate GetPrefab(string name)
    {
        if (prefabs.TryGetValue(name, out var t))
        {
            return t;
        }

        var file = PrefabFile(name);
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
            using var doc = Open(file);
            var nodeSpec = nodes.Read(doc.RootElement, file, "");
            nodeSpec.IsPrefabRoot = true;
            nodeSpec.Origin = (file, nodeSpec.Name);
            t = new NodeTemplate(name, nodeSpec);
            prefabs[name] = t;
            return t;
        }
        finally
        {
            prefabsLoading.Remove(name);
        }
    }

    /// <summary>Parses (once) and returns the root node specs of a scene.</summary>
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

        using var doc = Open(file);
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
                    roots.Add(nodes.Read(n, file, ""));
                }
            }
            else if (prop.Name != "comment")
            {
                throw ContentException.At(file, null, prop.Name, "unknown field (a scene file has \"nodes\")");
            }
        }

        foreach (var root in roots)
        {
            required.Check(root, file, root.Name);
        }

        scenes[name] = roots;
        return roots;
    }

    public string SceneFile(string name) => Path.Combine(Root, "scenes", name + ".json");

    public string PrefabFile(string name) => Path.Combine(Root, "prefabs", name + ".json");

    /// <summary>The scene list's own file.</summary>
    public string SceneListFile => Path.Combine(Root, "scenes.json");
}
