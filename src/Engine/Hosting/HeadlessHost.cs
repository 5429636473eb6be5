using TorqueDash.Engine.Content;
using TorqueDash.Engine.Input;
using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Services;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
namespace TorqueDash.Engine.Hosting;

/// <summary>
/// The engine loop with no window: a fixed frame time, a seeded generator and recording services.
/// Tests and the command-line runner press buttons by name, step frames and read the results.
/// </summary>
public sealed class HeadlessHost
{
    /// <param name="content">The content to run.</param>
    /// <param name="seed">Seed of the shared generator, so every run draws the same.</param>
    /// <param name="frameTicks">Frame length in ticks of 1/600 s; 10 is 60 frames a second.</param>
    /// <param name="saveStore">The save store; one in memory when omitted.</param>
    public HeadlessHost(ContentLibrary content, int seed = 1, int frameTicks = 10, SaveStore? saveStore = null)
    {
        FrameTicks = frameTicks;
        Services = new RuntimeServices
        {
            SaveStore = saveStore ?? new MemorySaveStore(),
            Ads = Ads,
            Analytics = Analytics,
            Haptics = Haptics,
            Device = Device,
            DebugLog = Log,
            Audio = Audio,
        };
        Runtime = new GameRuntime(content, Services, new Random(seed));
        Runtime.SceneLoaded += name => SceneLoads.Add(name);
    }

    public GameRuntime Runtime { get; }

    public RuntimeServices Services { get; }

    public int FrameTicks { get; }

    public RecordingAdService Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingHaptics Haptics { get; } = new();

    public RecordingDevice Device { get; } = new();

    public RecordingDebugLog Log { get; } = new();

    public RecordingAudioOutput Audio { get; } = new();

    /// <summary>Every scene switched to, in order.</summary>
    public List<string> SceneLoads { get; } = new();

    public InputState Input => Runtime.Input;

    public double Seconds => Runtime.Time.Seconds;

    /// <summary>Loads a scene at once (before the next frame).</summary>
    public void Load(string scene)
    {
        if (!Runtime.LoadSceneNow(scene))
        {
            throw new ContentException(Log.Lines.LastOrDefault() ?? $"scene '{scene}' did not load");
        }
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(FrameTicks);
        }
    }

    /// <summary>Runs frames until at least the given seconds of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        long until = Runtime.Time.Ticks + GameTime.ToTicks(seconds);
        while (Runtime.Time.Ticks < until)
        {
            Step();
        }
    }

    /// <summary>Presses a button: it counts as pressed in the next frame (if shown then) and stays held.</summary>
    public void Press(string button) => Input.Press(button);

    public void Release(string button) => Input.Release(button);

    /// <summary>Presses the button when <paramref name="down"/>, releases it otherwise (for drivers that hold and let go).</summary>
    public void Hold(string button, bool down)
    {
        if (down)
        {
            Press(button);
        }
        else
        {
            Release(button);
        }
    }

    /// <summary>Presses a button, runs one frame, releases it.</summary>
    public void Tap(string button)
    {
        Press(button);
        Step();
        Release(button);
    }

    /// <summary>The first node at a path from the scene's roots, or null.</summary>
    public SceneNode? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Runtime.Roots)
        {
            if (root.Name == rootName && !root.IsRemovalPending)
            {
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The text of the label on the node at the path.</summary>
    public string LabelText(string path) => Find(path)?.GetComponent<TextLabel>()?.Text ?? throw new InvalidOperationException($"no label at '{path}'");
}
