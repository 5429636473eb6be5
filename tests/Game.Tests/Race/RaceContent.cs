/*
 * Writes a minimal content folder under the temp path, so that a test can run components on a few
 * nodes given as JSON. The constructor writes all files, Load may then open hosts on them, and
 * Dispose deletes the folder.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests.Race;

/// <summary>A throwaway content folder: a scene list of the given scenes (all with the same nodes) plus prefabs.</summary>
public sealed class RaceContent : IDisposable
{
    /// <summary>
    /// The JSON is pasted in unchecked and must be a complete array of nodes. With no names given
    /// there is one scene, "Forest", which is also what Load opens by default.
    /// </summary>
    public RaceContent(string nodesJson, params string[] sceneNames)
    {
        Root = Path.Combine(Path.GetTempPath(), "td-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        var names = sceneNames.Length > 0 ? sceneNames : ["Forest"];
        File.WriteAllText(Path.Combine(Root, "scenes.json"),
            $"{{ \"startScene\": \"{names[0]}\", \"scenes\": [\"menu\", {string.Join(",", names.Select(s => $"\"{s}\""))}] }}");
        File.WriteAllText(Path.Combine(Root, "scenes", "menu.json"), "{ \"nodes\": [] }");
        foreach (var name in names)
        {
            File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), $"{{ \"nodes\": {nodesJson} }}");
        }

        File.WriteAllText(Path.Combine(Root, "prefabs", "fx_test.json"), "{ \"name\": \"Boom\" }");
        File.WriteAllText(Path.Combine(Root, "sounds.json"), "{ \"clips\": [\"start\"] }");
    }

    public string Root { get; }

    /// <summary>A host with the scene loaded and the shared state at its process-start values.</summary>
    public HeadlessHost Load(string scene = "Forest", int seed = 1)
    {
        var content = GameAssembly.OpenContent(Root);
        // Static flags are reset here, so a test sets its own after Load, not before.
        SharedState.ResetAll();
        var host = new HeadlessHost(content, seed);
        host.Load(scene);
        return host;
    }

    public void Dispose()
    {
        try
        {
            // A file still in use, or a folder already gone, raises an IOException, which must not
            // fail a test that has passed.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
