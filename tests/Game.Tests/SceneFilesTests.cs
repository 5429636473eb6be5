/*
 * Loads the shipped scenes one per test case and builds the prefabs in a single loop, each on a
 * host of its own. Both tests rely mainly on loading, building or stepping to throw when the
 * content is faulty.
 */
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests;

/// <summary>Every shipped scene and prefab loads, so authoring faults never reach a player.</summary>
public class SceneFilesTests
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in GameAssembly.OpenContent().SceneNames)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Shipped_scene_loads_and_runs_a_second(string scene)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent());
        host.Load(scene);
        host.StepSeconds(1);
        // Catches a failed load that was only written to the log and never reached the test as an
        // exception.
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("scene load failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_shipped_prefab_builds()
    {
        var content = GameAssembly.OpenContent();
        foreach (var prefab in content.PrefabNames)
        {
            // State is reset and the start scene loaded anew for each prefab, so one cannot affect
            // the next.
            SharedState.ResetAll();
            var host = new HeadlessHost(content);
            host.Load(content.StartScene);
            host.Runtime.Instantiate(content.GetPrefab(prefab), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            // One step runs the new object in the scene, beyond merely building it.
            host.Step();
        }
    }
}
