using TorqueDash.Engine.Runtime;
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Couch;

/// <summary>
/// Runs an evening of couch races: it lives through scene loads, puts a <see cref="CouchRace"/> into every load of
/// the race scene it runs and keeps the wins per player (not saved). Loading any other scene (the garage) ends it.
/// </summary>
public sealed class CouchDirector : Component
{
    public const string NodeName = "Couch";

    private GameRuntime? subscribed;

    public CouchSetup Setup { get; private set; } = null!;

    /// <summary>Races won this evening, by player number - 1.</summary>
    public int[] Wins { get; } = new int[CouchSetup.MaxPlayers];

    /// <summary>Races run to their results this evening.</summary>
    public int Races { get; internal set; }

    /// <summary>Starts couch races on the setup's course: the race scene is loaded after the current frame (or at once with <paramref name="now"/>).</summary>
    public static CouchDirector Begin(GameRuntime runtime, CouchSetup setup, bool now = false)
    {
        Find(runtime)?.End();
        var node = new SceneNode(NodeName);
        var director = node.AddComponent(new CouchDirector { Setup = setup });
        runtime.AddRoot(node);
        node.SurviveSceneLoads();
        director.subscribed = runtime;
        runtime.SceneLoaded += director.OnSceneLoaded;
        if (now)
        {
            runtime.LoadSceneNow(setup.Course.Scene);
        }
        else
        {
            runtime.LoadScene(setup.Course.Scene);
        }

        return director;
    }

    /// <summary>The running evening's director, or null when no couch races run.</summary>
    public static CouchDirector? Find(GameRuntime runtime)
    {
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == NodeName && !roots[i].IsRemovalPending && roots[i].GetComponent<CouchDirector>() is { } d)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Races on another course: a scene load after the current frame.</summary>
    public void RaceOn(CouchCourse course)
    {
        Setup.Course = course;
        subscribed?.LoadScene(course.Scene);
    }

    /// <summary>Ends the evening: no race node goes into later loads.</summary>
    public void End()
    {
        if (subscribed is not null)
        {
            subscribed.SceneLoaded -= OnSceneLoaded;
            subscribed = null;
        }

        if (!Node.IsRemovalPending)
        {
            Node.Remove();
        }
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != Setup.Course.Scene)
        {
            End();
            return;
        }

        // a root of its own, added after the scene's: its start hook runs after theirs, before the courses build
        var race = new SceneNode(CouchRace.NodeName);
        var couchRace = race.AddComponent(new CouchRace { director = this });
        race.AddComponent(new CouchHud { race = couchRace });
        race.AddComponent(new CouchResults { race = couchRace });
        subscribed!.AddRoot(race);
    }
}
