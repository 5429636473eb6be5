/*
 * Breaks one file in a private copy of the shipped content, loads a scene from it and checks the
 * wording of the resulting error. The constructor makes the copy and Dispose removes it. Since
 * xUnit builds a new instance for each data row, an edit never reaches the shipped files or
 * another row. Faults supplies the edits along with the fragments the message must contain.
 */
using System.Text.RegularExpressions;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;

namespace TorqueDash.Game.Tests.Robustness;

/// <summary>Faults in the shipped files that once crashed the loader or named the wrong file: each is one error at its own place.</summary>
public sealed class ContentFaultTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "td-contentfault-" + Guid.NewGuid().ToString("N"));

    public ContentFaultTests()
    {
        foreach (var file in Directory.GetFiles(ContentLibrary.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(root, Path.GetRelativePath(ContentLibrary.DefaultRoot, file));
            // File.Copy does not create folders, so the target's folder has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(root, true);

    // file to edit, the edit, the scene to load, and what the error must name: file, node, field, fault
    public static TheoryData<string, Func<string, string>, string, string[]> Faults => new()
    {
        {
            "scenes/Forest.json", text => new Regex("\"height\": *[0-9.]+").Replace(text, "\"height\": 1e30", 1), "Forest",
            ["Forest.json", "node '", "field 'RoadPiece.height'", "out of range"]
        },
        {
            "prefabs/vehicle_jeep.json", text => text.Insert(text.IndexOf('{') + 1, "\"\\uDFAA\": 0,"), "Forest",
            ["vehicle_jeep.json: node 'jeep'", "the first field", "not valid text"]
        },
        {
            "prefabs/vehicle_jeep.json", text => new Regex("\"components\"").Replace(text, "\"dropped\"", 1).Replace("\"dropped\"", "\"comment\""), "Desert",
            ["vehicle_jeep.json: node 'jeep', field 'components'", "no WheelDrive", "Desert.json"]
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_one_error_naming_the_file_node_and_field_where_it_is(string file, Func<string, string> edit, string scene, string[] named)
    {
        var path = Path.Combine(root, file);
        var edited = edit(File.ReadAllText(path));
        // An edit whose pattern no longer matches returns the text unchanged. This stops the row
        // here, rather than at a puzzling missing exception further down.
        Assert.NotEqual(File.ReadAllText(path), edited);
        File.WriteAllText(path, edited);

        SharedState.ResetAll();
        // Opening the content, building the host and loading all sit inside the lambda, so the
        // error may come from whichever of them meets the fault first.
        var e = Assert.Throws<ContentException>(() => new HeadlessHost(GameAssembly.OpenContent(root), seed: 1).Load(scene));
        foreach (var part in named)
        {
            Assert.Contains(part, e.Message);
        }

        // The message has to stay on one line even when, as in the Desert row, it names two files.
        Assert.DoesNotContain('\n', e.Message);
    }
}
