/*
 * Checks for leaks by holding a running scene's nodes and components through weak references,
 * loading the scene again and forcing a garbage collection. Capture must run before the reload,
 * and whatever is still alive afterwards is reported by its path in the scene. The host is used
 * again after the collection, so the runtime stays alive throughout, and anything it still refers
 * to shows up as a leak.
 */
using System.Runtime.CompilerServices;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests.Robustness;

/// <summary>A scene load lets go of everything of the scene it replaces, also mid-race with effects and sequences running.</summary>
public class SceneReleaseTests
{
    [Theory]
    [InlineData("Forest")]
    [InlineData("CityFinal")]
    [InlineData("Desert")]
    [InlineData("PartyModeForest")]
    [InlineData("race1backup")]
    [InlineData("menu")]
    public void Nothing_of_a_replaced_scene_stays_reachable(string scene)
    {
        SharedState.ResetAll();
        var host = new HeadlessHost(GameAssembly.OpenContent(), seed: 4);
        host.Load(scene);
        host.StepSeconds(0.5);
        host.Tap("start");
        host.Press("drive");
        host.StepSeconds(4);

        var old = Capture(host.Runtime);
        host.Runtime.LoadScene(host.Runtime.ActiveSceneIndex);
        host.Step(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were only waiting for their finalizers during
        // the first.
        GC.Collect();

        // Ten names are enough to find the holder; one leaked root can keep its whole tree alive.
        var alive = old.Where(o => o.Ref.TryGetTarget(out _)).Select(o => o.What).Take(10).ToList();
        Assert.True(alive.Count == 0, $"{scene}: still reachable after the reload: {string.Join(", ", alive)}");
        Assert.Equal(scene, host.Runtime.ActiveSceneName);
    }

    // every node and component of the scene's own roots, held weakly; kept out of the test's frame so no local holds one
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string What, WeakReference<object> Ref)> Capture(GameRuntime runtime)
    {
        var list = new List<(string, WeakReference<object>)>();
        void Walk(SceneNode node, string path)
        {
            list.Add((path, new WeakReference<object>(node)));
            foreach (var c in node.Components)
            {
                list.Add(($"{path} {c.GetType().Name}", new WeakReference<object>(c)));
            }

            foreach (var child in node.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }

        foreach (var root in runtime.Roots)
        {
            // Roots marked to outlive scene loads are meant to stay, so they and their children
            // are not captured.
            if (!root.SurvivesSceneLoads)
            {
                Walk(root, root.Name);
            }
        }

        // With nothing captured, the leak check would pass without testing anything.
        Assert.NotEmpty(list);
        return list;
    }
}
