/*
 * Writes the given files into a fresh temporary folder, together with a scenes.json built from
 * their paths, so a test supplies only the scenes and prefabs it needs. Open and Host then read
 * from that folder, which is deleted on Dispose.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Hosting;
namespace TorqueDash.Engine.Tests.Support;

/// <summary>A throwaway content folder with the given scene and prefab files, for loader and lifecycle tests.</summary>
public sealed class TestContent : IDisposable
{
    public TestContent(params (string Path, string Json)[] files)
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "td-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "prefabs"));
        var scenes = files.Where(f => f.Path.StartsWith("scenes/", StringComparison.Ordinal))
            .Select(f => System.IO.Path.GetFileNameWithoutExtension(f.Path)).ToList();
        // The first scene passed in becomes the start scene; with none, the start scene is named
        // "a" and the list is empty.
        File.WriteAllText(System.IO.Path.Combine(Root, "scenes.json"),
            $"{{ \"startScene\": \"{scenes.FirstOrDefault() ?? "a"}\", \"scenes\": [{string.Join(",", scenes.Select(s => $"\"{s}\""))}] }}");
        foreach (var (path, json) in files)
        {
            File.WriteAllText(System.IO.Path.Combine(Root, path), json);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Passing this assembly lets content name the components defined beside the tests, such as
    /// Probe and Spawner.
    /// </summary>
    public ContentLibrary Open() => new(Root, typeof(TestContent).Assembly);

    public HeadlessHost Host(int seed = 1) => new(Open(), seed);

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
