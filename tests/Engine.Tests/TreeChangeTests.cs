using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests;

/// <summary>
/// Look-ups and hook lists the runtime keeps between frames must follow every change of the tree: a tag given or
/// taken, a node shown, hidden, removed, reparented, a component added.
/// </summary>
public class TreeChangeTests
{
    /// <summary>
    /// C is active itself but hidden through B, so at first A is the only target that a look-up of
    /// active nodes can find.
    /// </summary>
    private const string Scene = """
        { "nodes": [
          { "name": "A", "tag": "target" },
          { "name": "B", "active": false, "children": [ { "name": "C", "tag": "target" } ] },
          { "name": "D" }
        ] }
        """;

    /// <summary>
    /// Each row holds a label for the failure message, the change, and the path expected
    /// afterwards, with null for no match. In the last row C leaves its hidden parent for the live
    /// D, and becomes findable without being activated itself.
    /// </summary>
    public static TheoryData<string, Action<HeadlessHost>, string?> TagChanges => new()
    {
        { "tag taken away", h => h.Find("A")!.Tag = "Untagged", null },
        { "tag taken away, hidden node shown", h => { h.Find("A")!.Tag = "Untagged"; h.Find("B")!.SetActive(true); }, "B/C" },
        { "tag given", h => { h.Find("A")!.SetActive(false); h.Find("D")!.Tag = "target"; }, "D" },
        { "node hidden", h => h.Find("A")!.SetActive(false), null },
        { "node removed", h => h.Find("A")!.Remove(), null },
        { "tagged child moved under a live node", h => { h.Find("A")!.Tag = "Untagged"; h.Find("D")!.AddChild(h.Find("B/C")!); }, "D/C" },
    };

    [Theory]
    [MemberData(nameof(TagChanges))]
    public void A_remembered_tag_lookup_follows_the_tree(string change, Action<HeadlessHost> apply, string? expected)
    {
        using var content = new TestContent(("scenes/s.json", Scene));
        var host = content.Host();
        host.Load("s");
        host.Step();
        // This look-up also matters for what follows: it gives the runtime an answer to remember,
        // which the change must then make stale.
        Assert.Equal("A", host.Runtime.FindActiveWithTag("target")?.Path);

        // No frame is run between the change and the next look-up, so the new answer may not wait
        // for a step.
        apply(host);
        Assert.True(expected == host.Runtime.FindActiveWithTag("target")?.Path, $"{change}: expected {expected ?? "none"}, got {host.Runtime.FindActiveWithTag("target")?.Path ?? "none"}");
    }

    [Fact]
    public void Frame_hooks_follow_components_added_shown_and_hidden_between_frames()
    {
        Probe.Journal.Clear();
        using var content = new TestContent(("scenes/s.json", Scene));
        var host = content.Host();
        host.Load("s");
        host.Step();
        host.Find("D")!.AddComponent(new Probe { id = "d" });
        // C sits under the hidden B, so its probe stays silent, without even an awake, until B is
        // shown.
        host.Find("B/C")!.AddComponent(new Probe { id = "c" });
        host.Step();
        host.Find("B")!.SetActive(true);
        host.Step();
        // In the last frame only C is left to update, which gives the final entry of the eight.
        host.Find("D")!.SetActive(false);
        host.Step();
        // hooks run in hierarchy order: B/C before D
        Assert.Equal(new[] { "d:awake", "d:start", "d:update", "c:awake", "c:start", "c:update", "d:update", "c:update" }, Probe.Journal);
    }
}
