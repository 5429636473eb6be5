using TorqueDash.Engine.Content;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Race;

/// <summary>The player's crash sensor: touching the ground blows the vehicle up and asks for a restart.</summary>
[SharedState]
public sealed class Explosion : Component
{
    /// <summary>Request: the in-race panel runs its crash restart.</summary>
    public static bool go;

    public NodeTemplate fx1 = null!;
    public SceneNode vehicle = null!;
    public SceneNode spawn = null!;

    protected override void Start() => go = false;

    protected override void OnTriggerEnter(SceneNode other)
    {
        if (other.Tag != "ground")
        {
            return;
        }

        Runtime.Services.Haptics.Vibrate(250);
        AudioController.playExplosion1 = true;
        Runtime.Instantiate(fx1, spawn);
        go = true;
        vehicle.SetActive(false);
    }
}
