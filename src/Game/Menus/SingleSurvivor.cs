using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Menus;

/// <summary>
/// Keeps one node of a tag alive across scene loads: the first one stays, and every copy a later scene
/// brings in removes itself before anything on it starts.
/// </summary>
public abstract class SingleSurvivor : Component
{
    private static readonly List<SceneNode> found = new();

    protected abstract string SurvivorTag { get; }

    protected override void Awake()
    {
        Runtime.ListActiveWithTag(SurvivorTag, found);
        if (found.Count >= 2)
        {
            Node.Remove();
        }

        found.Clear();
        Node.SurviveSceneLoads();
    }
}
