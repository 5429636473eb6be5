using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Services;

namespace TorqueDash.Game.Tests.State;

/// <summary>
/// A throwaway content folder of small scenes built from the game's own components, and a temp folder
/// for save files. Scenes are given as their node arrays in JSON.
/// </summary>
public sealed class StateFixture : IDisposable
{
    public StateFixture(params (string Scene, string Nodes)[] scenes)
    {
        Root = Path.Combine(Path.GetTempPath(), "td-state-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        var names = string.Join(",", scenes.Select(s => $"\"{s.Scene}\""));
        File.WriteAllText(Path.Combine(Root, "scenes.json"), $"{{ \"startScene\": \"{scenes[0].Scene}\", \"scenes\": [{names}] }}");
        File.Copy(Path.Combine(ContentLibrary.DefaultRoot, "sounds.json"), Path.Combine(Root, "sounds.json"));
        foreach (var (scene, nodes) in scenes)
        {
            File.WriteAllText(Path.Combine(Root, "scenes", scene + ".json"), $"{{ \"nodes\": {nodes} }}");
        }
    }

    /// <summary>The content folder (scenes.json, scenes/, sounds.json).</summary>
    public string Root { get; }

    public string SavePath => Path.Combine(Root, "saves", "progress.db");

    public HeadlessHost Host(SaveStore? store = null) => new(GameAssembly.OpenContent(Root), seed: 1, saveStore: store);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
