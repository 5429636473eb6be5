using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Couch;

/// <summary>The finish line across the couch grid: every player (and the computer opponent) gets their time as they cross.</summary>
public sealed class CouchFinishLine : Component
{
    internal CouchRace race = null!;

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.GetComponent<CouchPlayer>() is { } player)
        {
            race.Finished(player);
        }
        else if (other.Tag == "AI")
        {
            race.OpponentFinished(other);
        }
    }
}
