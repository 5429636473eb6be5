using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Couch;

/// <summary>A couch vehicle's crash sensor (the trigger above its roof): touching the ground crashes only that player.</summary>
public sealed class CouchCrash : Component
{
    internal CouchPlayer player = null!;

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag == "ground")
        {
            player.race.Crash(player);
        }
    }
}
