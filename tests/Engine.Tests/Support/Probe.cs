/*
 * Records the lifecycle hooks a component receives, so tests can compare their order across nodes.
 * Its fields make a hook act on the scene as well, by activating, keeping or removing a node.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
namespace TorqueDash.Engine.Tests.Support;

/// <summary>Writes every hook it receives to a shared journal, as "name:hook".</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes and by Steps, and not emptied here, so a test clears it before it
    /// starts.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string id = "";

    /// <summary>Node activated from this probe's start hook.</summary>
    [OptionalReference]
    public SceneNode? activateOnStart;

    public bool removeSelfOnAwake;

    public bool surviveLoads;

    protected internal override void Awake()
    {
        Journal.Add(id + ":awake");
        if (surviveLoads)
        {
            Node.SurviveSceneLoads();
        }

        if (removeSelfOnAwake)
        {
            // The awake entry is already written, so the journal shows it even for a node that
            // removes itself.
            Node.Remove();
        }
    }

    protected internal override void Start()
    {
        Journal.Add(id + ":start");
        activateOnStart?.SetActive(true);
    }

    protected internal override void Update() => Journal.Add(id + ":update");
}
