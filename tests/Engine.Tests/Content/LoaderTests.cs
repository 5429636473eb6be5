/*
 * Loads small scenes and prefabs, written as JSON text into a TestContent folder, through a host
 * and checks the resulting node tree or the ContentException. The faulty cases stop at Load, so
 * they need no step. The prefab cases look nodes up by path afterwards, and one of them steps the
 * host first because it also tests what a component does when it starts. Two instances of the same
 * prefab are used to show that overrides and references stay with their own instance.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests.Content;

public class LoaderTests
{
    [Theory]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "NoSuchThing" } ] } ] }""", "node 'A'", "unknown component 'NoSuchThing'")]
    [InlineData("""{ "nodes": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Probe", "idd": "x" } ] } ] } ] }""", "node 'A/B'", "field 'Probe.idd': unknown field")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "id": 3 } ] } ] }""", "node 'A'", "field 'Probe.id': expected text, got the number 3")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "activateOnStart": "A/Missing" } ] } ] }""", "node 'A'", "field 'Probe.activateOnStart': no node at path 'A/Missing'")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "TextLabel", "fontSize": "big" } ] } ] }""", "node 'A'", "field 'TextLabel.fontSize': expected a number")]
    [InlineData("""{ "nodes": [ { "name": "A", "colour": 1 } ] }""", "node 'A'", "field 'colour': unknown node field")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "UIPanel", "transition": "Spin" } ] } ] }""", "node 'A'", "expected one of None, Fade")]
    [InlineData("""{ "nodes": [ { "name": "A" ] }""", "bad.json", "not valid JSON")]
    [InlineData("""{ "nodes": [ { "name": "A", "tag": "\ud800x" } ] }""", "node 'A', field 'tag'", "not valid UTF-8")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "TextLabel", "fontSize": 1e39 } ] } ] }""", "field 'TextLabel.fontSize'", "the number 1e39 is beyond the range")]
    [InlineData("""{ "nodes": [ { "name": "A", "position": [0, 1e400, 0] } ] }""", "field 'position'", "beyond the range")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "BoxCollider", "size": [1, -2, 1] } ] } ] }""", "field 'BoxCollider.size'", "-2 is out of range")]
    [InlineData("""{ "nodes": [ { "name": "A", "scale": 0 } ] }""", "field 'scale'", "0 is out of range")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "SoundSource", "volume": 7 } ] } ] }""", "field 'SoundSource.volume'", "7 is out of range")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "SoundSource" }, { "type": "Needs", "target": "A" } ] } ] }""", "node 'A', field 'Needs.cue'", "is required")]
    [InlineData("""{ "nodes": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "SoundSource" }, { "type": "Needs", "target": null, "cue": "start" } ] } ] } ] }""", "node 'A/B', field 'Needs.target'", "is required")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Needs", "target": "A", "cue": "start" } ] } ] }""", "node 'A', field 'components'", "Needs needs a SoundSource on the same node")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "SoundSource" }, { "type": "Needs", "target": "A", "cue": "start", "speaker": "B" } ] }, { "name": "B" } ] }""", "node 'A', field 'Needs.speaker'", "node 'B' has no SoundSource")]
    [InlineData("""{ "nodes": [ { "name": "A", "components": [ { "type": "Probe", "id": null } ] } ] }""", "field 'Probe.id'", "null is not a value")]
    [InlineData("""{ "nodes": [ { "name": "A", "children": [ { "name": "B", "prefab": "gone" } ] } ] }""", "node 'A/B', field 'prefab'", "prefab 'gone'")]
    public void Faulty_scene_is_rejected_with_file_node_and_field(string json, string where, string what)
    {
        using var content = new TestContent(("scenes/bad.json", json));
        var host = content.Host();
        // The fault must surface from Load itself, before any step runs.
        var e = Assert.Throws<ContentException>(() => host.Load("bad"));
        Assert.Contains("bad.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_UTF_8_and_huge_values_give_one_short_line()
    {
        var bytes = """{ "nodes": [ { "name": "A", "tag": "xx" } ] }"""u8.ToArray().ToList();
        // The first x in the text is the tag's value, as no key before it contains that letter.
        int tag = bytes.IndexOf((byte)'x');
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is an opening bracket and not a
        // continuation byte. Both x bytes are replaced in place, so the quotes and the JSON around
        // them stay intact.
        bytes[tag] = 0xC3;
        bytes[tag + 1] = 0x28;
        using var content = new TestContent(("scenes/bad.json", "{}"), ("scenes/big.json", "{}"));
        // Written as raw bytes, because text passed through a string would be encoded again and
        // could not hold the broken sequence.
        File.WriteAllBytes(Path.Combine(content.Root, "scenes", "bad.json"), bytes.ToArray());
        // The ordinal replace matches only the capital N inside the quotes, not the n of nodes or
        // name. The position's second entry becomes a text of ten million digits where a number
        // belongs.
        File.WriteAllText(Path.Combine(content.Root, "scenes", "big.json"), """{ "nodes": [ { "name": "B", "position": [0, "N", 0] } ] }""".Replace("N", new string('9', 10_000_000), StringComparison.Ordinal));
        var host = content.Host();

        var bad = Assert.Throws<ContentException>(() => host.Load("bad"));
        Assert.Contains("node 'A', field 'tag': the text is not valid UTF-8", bad.Message);
        var big = Assert.Throws<ContentException>(() => host.Load("big"));
        Assert.Contains("node 'B', field 'position'", big.Message);
        // The message must not quote the whole value: it stays below 700 characters and states the
        // length instead.
        Assert.True(big.Message.Length < 700, $"{big.Message.Length} characters");
        Assert.Contains("10,000,000 characters", big.Message);
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_resolve_local_references()
    {
        // The path ./Inner is relative to the node that holds the component, so each instance must
        // find its own Inner. One overrides name, position and the Probe's id; Two overrides only
        // the name.
        using var content = new TestContent(
            ("prefabs/thing.json", """{ "name": "Thing", "tag": "AI", "components": [ { "type": "Probe", "id": "p", "activateOnStart": "./Inner" } ], "children": [ { "name": "Inner", "active": false } ] }"""),
            ("scenes/s.json", """{ "nodes": [ { "prefab": "thing", "name": "One", "position": [1, 2, 3], "components": [ { "type": "Probe", "id": "one" } ] }, { "prefab": "thing", "name": "Two" } ] }"""));
        var host = content.Host();
        host.Load("s");
        // Inner is inactive in the prefab, and the step lets the Probe start and activate it,
        // which is checked below.
        host.Step();
        var one = host.Find("One")!;
        // The scene gives no tag, so this one comes from the prefab.
        Assert.Equal("AI", one.Tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), one.Position);
        Assert.Equal("one", one.GetComponent<Probe>()!.id);
        // Overriding id must leave the prefab's other Probe field in place, so the components are
        // merged field by field and not replaced.
        Assert.Same(one.Find("Inner"), one.GetComponent<Probe>()!.activateOnStart);
        Assert.True(one.Find("Inner")!.ActiveSelf);
        Assert.Same(host.Find("Two/Inner"), host.Find("Two")!.GetComponent<Probe>()!.activateOnStart);
    }

    [Fact]
    public void An_instance_changes_a_prefab_child_it_names_and_adds_the_children_it_does_not()
    {
        // Against the prefab's single Probe the instance lists two: the first changes the existing
        // one and the second has no partner, so it is added.
        using var content = new TestContent(
            ("prefabs/car.json", """{ "name": "Car", "children": [ { "name": "Sensor", "active": false, "components": [ { "type": "Probe", "id": "sensor" } ] } ] }"""),
            ("scenes/s.json", """{ "nodes": [ { "prefab": "car", "name": "One", "children": [ { "name": "Sensor", "active": true, "components": [ { "type": "Probe", "id": "armed" }, { "type": "Probe", "id": "second" } ] }, { "name": "Extra" } ] }, { "prefab": "car", "name": "Two" } ] }"""));
        var host = content.Host();
        host.Load("s");

        var one = host.Find("One")!;
        // Sensor is matched by name and changed in place, so it appears once and keeps its
        // position; Extra follows it.
        Assert.Equal(new[] { "Sensor", "Extra" }, one.Children.Select(c => c.Name));
        Assert.True(one.Find("Sensor")!.ActiveSelf);
        // The id sensor is gone, which shows that the prefab's Probe was overridden rather than
        // kept beside the new ones.
        Assert.Equal(new[] { "armed", "second" }, one.Find("Sensor")!.Components.OfType<Probe>().Select(p => p.id));

        // The second instance still has the prefab's values, so the changes made for One did not
        // leak into the shared definition.
        var two = host.Find("Two")!;
        Assert.Single(two.Children);
        Assert.False(two.Find("Sensor")!.ActiveSelf);
        Assert.Equal("sensor", two.Find("Sensor")!.GetComponent<Probe>()!.id);
    }
}
