using System.Text.Json;
using static TorqueDash.Engine.Content.ContentJson;

namespace TorqueDash.Engine.Content;

/// <summary>
/// The content folder's lists: scenes.json (scene names in order, the scene opened at launch, the prefabs built
/// once per launch) and sounds.json (every clip name the content may use; absent means any name is accepted).
/// </summary>
public sealed class SceneList
{
    private readonly HashSet<string> clipNames = new(StringComparer.Ordinal);

    private SceneList()
    {
    }

    /// <summary>Scene names in list order; a scene's index is its place here.</summary>
    public List<string> SceneNames { get; } = new();

    /// <summary>The scene opened at launch.</summary>
    public string StartScene { get; private set; } = "";

    /// <summary>Prefabs built once per launch, before the first scene's nodes.</summary>
    public List<string> LaunchPrefabs { get; } = new();

    /// <summary>Every clip name the content may use; empty when the folder has no sounds.json.</summary>
    public IReadOnlySet<string> ClipNames => clipNames;

    /// <summary>Reads and checks the lists of a content folder.</summary>
    public static SceneList Read(string root)
    {
        var list = new SceneList();
        var listFile = Path.Combine(root, "scenes.json");
        using (var doc = Open(listFile))
        {
            var top = doc.RootElement;
            RequireObject(top, listFile, null);
            foreach (var prop in top.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "startScene":
                        list.StartScene = ReadString(prop.Value, listFile, null, "startScene");
                        break;
                    case "scenes":
                        foreach (var item in Items(prop.Value, listFile, "scenes", "expected an array of scene names"))
                        {
                            list.SceneNames.Add(ReadString(item, listFile, null, "scenes"));
                        }

                        break;
                    case "launch":
                        foreach (var item in Items(prop.Value, listFile, "launch", "expected an array of prefab names"))
                        {
                            var prefab = ReadString(item, listFile, null, "launch");
                            if (!File.Exists(Path.Combine(root, "prefabs", prefab + ".json")))
                            {
                                throw ContentException.At(listFile, null, "launch", $"no prefab named '{prefab}' (prefabs/{prefab}.json)");
                            }

                            list.LaunchPrefabs.Add(prefab);
                        }

                        break;
                    case "comment":
                        break;
                    default:
                        throw ContentException.At(listFile, null, prop.Name, "unknown field");
                }
            }
        }

        if (!list.SceneNames.Contains(list.StartScene))
        {
            throw ContentException.At(listFile, null, "startScene", $"'{list.StartScene}' is not in the scene list");
        }

        var soundsFile = Path.Combine(root, "sounds.json");
        if (File.Exists(soundsFile))
        {
            using var doc = Open(soundsFile);
            if (!doc.RootElement.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array)
            {
                throw ContentException.At(soundsFile, null, "clips", "expected an array of clip names");
            }

            foreach (var c in clips.EnumerateArray())
            {
                list.clipNames.Add(ReadString(c, soundsFile, null, "clips"));
            }
        }

        return list;
    }

    private static JsonElement.ArrayEnumerator Items(JsonElement el, string file, string field, string expected) =>
        el.ValueKind == JsonValueKind.Array ? el.EnumerateArray() : throw ContentException.At(file, null, field, expected);
}
