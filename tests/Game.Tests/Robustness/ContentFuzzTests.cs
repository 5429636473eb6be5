using System.Globalization;
using System.Text;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using Xunit.Abstractions;

namespace TorqueDash.Game.Tests.Robustness;

/// <summary>
/// Seeded mutations of the shipped scene and prefab files, each a real load and, when it loads, a few
/// seconds of play: a broken file is one short error naming the file, node and field (a JSON syntax
/// error names the file, line and byte instead), never a crash. TORQUEDASH_FUZZ_CASES sets how many.
/// </summary>
[Trait("Category", "Slow")]
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "td-contentfuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Mutated_content_gives_one_clear_error_or_plays_but_never_crashes()
    {
        CopyContent(ContentLibrary.DefaultRoot, root);
        var scenes = GameAssembly.OpenContent(root).SceneNames;
        var random = new Random(20261224);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int cases = Cases;
        for (int i = 0; i < cases; i++)
        {
            var scene = scenes[random.Next(scenes.Count)];
            var files = FilesOf(scene);
            var file = files[random.Next(files.Count)];
            var kind = ContentMutations.Kinds[random.Next(ContentMutations.Kinds.Length)];
            int seed = random.Next();
            var original = File.ReadAllBytes(file);
            var mutated = ContentMutations.Apply(kind, original, new Random(seed));
            if (mutated is null)
            {
                i--;
                continue;
            }

            var what = $"case {i}: {kind} (seed {seed}) in {Path.GetFileName(file)}, loading {scene}";
            File.WriteAllBytes(file, mutated);
            try
            {
                var outcome = kind + ": " + Run(scene, what, file);
                counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            }
            finally
            {
                File.WriteAllBytes(file, original);
            }
        }

        foreach (var (outcome, n) in counts)
        {
            output.WriteLine($"{n,5}  {outcome}");
        }
    }

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("TORQUEDASH_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    /// <summary>Loads the scene from a fresh library and plays it briefly; says how it ended.</summary>
    private string Run(string scene, string what, string mutated)
    {
        SharedState.ResetAll();
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(GameAssembly.OpenContent(root), seed: 5);
            host.Load(scene);
        }
        catch (ContentException e)
        {
            var message = e.Message;
            Assert.True(!message.Contains('\n', StringComparison.Ordinal) && message.Length <= 700, $"{what}: not one short line ({message.Length} characters): {message}");
            Assert.True(message.Contains(".json", StringComparison.Ordinal), $"{what}: names no file: {message}");
            if (message.Contains("not valid JSON", StringComparison.Ordinal))
            {
                Assert.True(message.Contains("not valid JSON (line ", StringComparison.Ordinal), $"{what}: a JSON error without its place: {message}");
                return "error naming file, line and byte";
            }

            if (message.Contains("node '", StringComparison.Ordinal) && message.Contains("field '", StringComparison.Ordinal))
            {
                // a fault the file's own node entries make is named in that file, not only in the scene that uses it
                Assert.True(message.Contains(Path.GetFileName(mutated), StringComparison.Ordinal), $"{what}: the error does not name the file that is wrong: {message}");
                return "error naming file, node and field";
            }

            // the file's own top level has no node: the field, or the file alone when its top is not an object
            Assert.True(message.Contains(".json, field '", StringComparison.Ordinal) || message.Contains(".json: expected an object", StringComparison.Ordinal), $"{what}: names no node and field: {message}");
            return "error naming file and top-level field";
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{what}: crashed at load: {e}");
        }

        try
        {
            host.StepSeconds(0.3);
            host.Tap("start");
            host.Press("drive");
            host.StepSeconds(1.5);
            host.Runtime.ApplicationPause(true);
            host.Runtime.ApplicationQuit();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{what}: loaded, then crashed in play: {e}");
        }

        return "loads and plays";
    }

    // the scene's file and every prefab it reaches, by name, through other prefabs too
    private List<string> FilesOf(string scene)
    {
        var prefabFolder = Path.Combine(root, "prefabs");
        var prefabs = Directory.GetFiles(prefabFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        var files = new List<string> { Path.Combine(root, "scenes", scene + ".json") };
        for (int i = 0; i < files.Count; i++)
        {
            var text = File.ReadAllText(files[i], Encoding.UTF8);
            foreach (var prefab in prefabs)
            {
                var path = Path.Combine(prefabFolder, prefab + ".json");
                if (!files.Contains(path) && text.Contains($"\"{prefab}\"", StringComparison.Ordinal))
                {
                    files.Add(path);
                }
            }
        }

        return files;
    }

    private static void CopyContent(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
