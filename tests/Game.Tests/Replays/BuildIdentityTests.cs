/*
 * Compares the build identity of the shipped content with that of a copy in a temporary folder.
 * Each theory row changes one place in the copy and says whether the identity must stay the same;
 * a further test leaves the copy untouched. Copying has to come before the edit, and Dispose
 * removes the copy afterwards.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Game.Replays;

namespace TorqueDash.Game.Tests.Replays;

/// <summary>A run names the content it was raced on: another course or vehicle is another build, another text is not.</summary>
public sealed class BuildIdentityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder, which does not
    /// exist until Copy creates it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-identity-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before it copies leaves no folder to delete.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // each edit touches one value of a copy of the shipped content
    public static TheoryData<string, string, string, string, bool> Edits => new()
    {
        { "a course's ramp length", "scenes/Forest.json", "\"length\": 70", "\"length\": 71", false },
        { "a vehicle's torque", "prefabs/vehicle_jeep.json", "\"maxTorque\": 300", "\"maxTorque\": 301", false },
        { "the scene list's order", "scenes.json", "\"Forest\", \"CityFinal\"", "\"CityFinal\", \"Forest\"", false },
        { "an English text", "strings/en.json", "\"", "\" ", true },
        { "the medal times", "medals.json", "[", "[ ", true },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Content_that_shapes_a_race_is_part_of_the_build(string what, string file, string from, string to, bool same)
    {
        var shipped = BuildIdentity.Of(GameAssembly.OpenContent(ContentLibrary.DefaultRoot));
        Copy(ContentLibrary.DefaultRoot, folder);
        var path = Path.Combine(folder, file);
        var text = File.ReadAllText(path);
        // Replaces the first match only. Without the check below, a pattern missing from the file
        // could not be told from an edit that leaves the identity alone.
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no {from}");
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        var edited = BuildIdentity.Of(GameAssembly.OpenContent(folder));
        // Works both ways: a row with `same` false fails when the two identities agree, one with
        // `same` true when they differ.
        Assert.True(same == (edited == shipped), $"{what}: {shipped:x4} shipped, {edited:x4} edited");
    }

    [Fact]
    public void The_same_content_in_another_folder_is_the_same_build()
    {
        Copy(ContentLibrary.DefaultRoot, folder);
        Assert.Equal(BuildIdentity.Of(GameAssembly.OpenContent(ContentLibrary.DefaultRoot)), BuildIdentity.Of(GameAssembly.OpenContent(folder)));
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Throws if the target exists, so the destination must start out empty.
            File.Copy(file, target);
        }
    }
}
