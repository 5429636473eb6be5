/*
 * Gives JSON fragments straight to the field parser, and faulty scenes.json files to
 * SceneList.Read, and checks the value or the error message that comes back. Parser and Element
 * build the inputs for the field tests, which pass the same file, node and field names each time
 * so that the message prefix can be compared exactly. The scene list test needs a real folder,
 * which TestContent provides and removes from use when disposed.
 */
using System.Numerics;
using System.Text.Json;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Rendering;
using TorqueDash.Engine.Tests.Support;

namespace TorqueDash.Engine.Tests.Content;

// the loader's pieces on their own, without a scene or a host
public class ContentPieceTests
{
    /// <summary>
    /// Light is 0 and Dark is 1, so the number 1 reads as Dark while 2 names no member and must be
    /// refused.
    /// </summary>
    private enum Shade { Light, Dark }

    /// <summary>
    /// The fourth pair of hex digits is alpha: 80 is 128, giving 128 / 255. Colours with six digits
    /// or three numbers get alpha 1. A boxed int? holding 4 is a plain int, so it compares equal to
    /// 4.
    /// </summary>
    public static TheoryData<string, Type, object> Values => new()
    {
        { "1.5", typeof(float), 1.5f },
        { "2", typeof(double), 2.0 },
        { "-3", typeof(int), -3 },
        { "true", typeof(bool), true },
        { "\"Dark\"", typeof(Shade), Shade.Dark },
        { "1", typeof(Shade), Shade.Dark },
        { "[1, 2, 3]", typeof(Vector3), new Vector3(1, 2, 3) },
        { "\"#ff000080\"", typeof(Color), new Color(1f, 0f, 0f, 128 / 255f) },
        { "\"#00ff00\"", typeof(Color), new Color(0f, 1f, 0f, 1f) },
        { "[0.5, 0.5, 0.5]", typeof(Color), new Color(0.5f, 0.5f, 0.5f, 1f) },
        { "4", typeof(int?), 4 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_field_value_is_read_as_its_type(string json, Type type, object expected)
    {
        var value = Parser().Parse(Element(json), type, "f.json", "N", "C.f");
        Assert.Equal(expected, Assert.IsType<PlainValue>(value).Value);
    }

    /// <summary>
    /// Each text in the last column is only part of the message. The horn row fails because the
    /// parser built below knows a single clip, beep.
    /// </summary>
    [Theory]
    [InlineData("1.5", typeof(int), "expected a whole number, got the number 1.5")]
    [InlineData("2", typeof(Shade), "expected one of Light, Dark, got the number 2")]
    [InlineData("\"#12345\"", typeof(Color), "expected a colour")]
    [InlineData("[1, null]", typeof(List<float>), "a list entry is null")]
    [InlineData("\"horn\"", typeof(TorqueDash.Engine.Audio.SoundClip), "no sound clip named 'horn'")]
    [InlineData("{}", typeof(Guid), "a field of type Guid cannot be set from content")]
    public void A_wrong_field_value_names_the_place_and_what_was_expected(string json, Type type, string what)
    {
        var e = Assert.Throws<ContentException>(() => Parser().Parse(Element(json), type, "f.json", "N", "C.f"));
        // The prefix is compared from the first character, so the order file, node, field is fixed
        // as well as the names.
        Assert.StartsWith("f.json: node 'N', field 'C.f': ", e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_list_keeps_its_entries_in_order()
    {
        var list = Assert.IsType<ListValue>(Parser().Parse(Element("[3, 1, 2]"), typeof(int[]), "f.json", "N", "C.f"));
        // The target type int[] must be remembered, since the entries alone do not tell an array
        // from a list.
        Assert.True(list.IsArray);
        Assert.Equal(new object?[] { 3, 1, 2 }, list.Items.Select(i => ((PlainValue)i).Value));
    }

    [Theory]
    [InlineData("""{ "startScene": "b", "scenes": ["a"] }""", "field 'startScene': 'b' is not in the scene list")]
    [InlineData("""{ "startScene": "a", "scenes": "a" }""", "field 'scenes': expected an array of scene names")]
    [InlineData("""{ "startScene": "a", "scenes": ["a"], "launch": ["gone"] }""", "field 'launch': no prefab named 'gone'")]
    [InlineData("""{ "startScene": "a", "scenes": ["a"], "first": "a" }""", "field 'first': unknown field")]
    public void A_faulty_scene_list_is_rejected(string json, string what)
    {
        using var content = new TestContent();
        // Written into the content folder before the read, because SceneList.Read takes the folder
        // and finds scenes.json itself.
        File.WriteAllText(Path.Combine(content.Root, "scenes.json"), json);
        var e = Assert.Throws<ContentException>(() => SceneList.Read(content.Root));
        Assert.Contains("scenes.json", e.Message);
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// The prefab lookup throws for any name, so a value that needs a prefab cannot be parsed with
    /// this parser.
    /// </summary>
    private static FieldValueParser Parser() =>
        new(new HashSet<string> { "beep" }, name => throw new ContentException($"no prefab named '{name}'"), new RequiredFields());

    /// <summary>
    /// Clone makes the element independent of its JsonDocument, which no caller keeps.
    /// </summary>
    private static JsonElement Element(string json) => JsonDocument.Parse(json).RootElement.Clone();
}
