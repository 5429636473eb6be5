using System.Text.Json;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests.Modes;

/// <summary>A throwaway content folder with one scene "Props" of the given nodes and an effect prefab "fx".</summary>
public sealed class ModesContent : IDisposable
{
    public ModesContent(object nodes)
    {
        Root = Path.Combine(Path.GetTempPath(), "td-modes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        File.WriteAllText(Path.Combine(Root, "scenes.json"), "{ \"startScene\": \"Props\", \"scenes\": [\"Props\"] }");
        File.WriteAllText(Path.Combine(Root, "scenes", "Props.json"), JsonSerializer.Serialize(new { nodes }));
        File.WriteAllText(Path.Combine(Root, "prefabs", "fx.json"), "{ \"name\": \"Fx\" }");
        File.WriteAllText(Path.Combine(Root, "sounds.json"), "{ \"clips\": [] }");
    }

    public string Root { get; }

    /// <summary>A host with the shared state at its process-start values and the scene loaded (not yet started).</summary>
    public HeadlessHost Load(int seed = 1)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent(Root), seed);
        host.Input.RequireVisibleButton = false;
        host.Load("Props");
        return host;
    }

    /// <summary>Every live effect copy (root nodes named "Fx").</summary>
    public static List<SceneNode> Copies(HeadlessHost host) =>
        host.Runtime.Roots.Where(r => r.Name == "Fx" && !r.IsRemovalPending && !r.IsRemoved).ToList();

    /// <summary>A body with this tag touches the component's trigger volume.</summary>
    public static void Enter(Component trigger, string tag) => trigger.OnTriggerEnter(new SceneNode("Body") { Tag = tag });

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
