using System.Numerics;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests;

/// <summary>Effect copies built ahead when the scene loads behave as copies built when placed.</summary>
public class SpareCopyTests
{
    [Fact]
    public void Copies_from_the_spares_and_built_late_alike_start_stand_apart_and_go_at_their_lifetime()
    {
        Probe.Journal.Clear();
        using var content = new TestContent(
            ("prefabs/fx.json", """{ "name": "Fx", "components": [ { "type": "Probe", "id": "fx" } ], "children": [ { "name": "Spark" } ] }"""),
            ("scenes/s.json", """
                { "nodes": [
                  { "name": "A", "position": [1, 2, 3], "components": [ { "type": "Spawner", "fx": "fx", "count": 3, "lifetime": 0.5 } ] },
                  { "name": "B", "position": [-4, 0, 0], "components": [ { "type": "Spawner", "fx": "fx", "count": 0 } ] }
                ] }
                """));
        var host = content.Host();
        host.Load("s");
        host.Step(4);
        var placed = host.Find("A")!.GetComponent<Spawner>()!.Placed;

        // two spares (one per component naming the template), then one built when placed
        Assert.Equal(3, placed.Count);
        Assert.Equal(3, placed.Distinct().Count());
        Assert.All(placed, p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
        Assert.All(placed, p => Assert.True(p.ActiveInHierarchy && p.Find("Spark") is not null));
        Assert.Equal(3, Probe.Journal.Count(e => e == "fx:start"));

        host.StepSeconds(0.5);
        Assert.All(placed, p => Assert.True(p.IsRemoved, "each copy goes when its lifetime runs out"));

        // a reload builds fresh spares: nothing placed before comes back
        host.Load("s");
        host.Step(4);
        var again = host.Find("A")!.GetComponent<Spawner>()!.Placed;
        Assert.Equal(3, again.Count);
        Assert.Empty(again.Intersect(placed));
        Assert.All(again, p => Assert.False(p.IsRemoved));
    }
}
