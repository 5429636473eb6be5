using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Opponents;

/// <summary>The opponent's roof sensor: touching the ground blows the opponent up and takes it out of the race.</summary>
public sealed class AIExplosion : Component
{
    public NodeTemplate fx1 = null!;
    public SceneNode vehicle = null!;
    public SceneNode spawn = null!;

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "ground")
        {
            return;
        }

        // unlike the player's crash: no rumble and no restart, the player can still finish
        AudioController.playExplosion1 = true;
        Runtime.Instantiate(fx1, spawn);
        vehicle.SetActive(false);
    }
}
