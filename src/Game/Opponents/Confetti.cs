/*
 * A trigger that requests the confetti sound and creates the effect at spawn when a node tagged
 * "Player" enters.
 */
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Opponents;

/// <summary>Goes off every time the player drives through.</summary>
public sealed class Confetti : Component
{
    public NodeTemplate confettiFX = null!;
    public SceneNode spawn = null!;

    /// <summary>
    /// No state is kept between entries, so each one adds another effect.
    /// </summary>
    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "Player")
        {
            return;
        }

        AudioController.playConfetti = true;
        Runtime.Instantiate(confettiFX, spawn);
    }
}
