/*
 * Makes the opposite change to SwitchCamera under its own button, so given the same two nodes it
 * brings cam1 back.
 */
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Driving;

/// <summary>"switchcam2" shows <see cref="cam1"/> and hides <see cref="cam2"/>.</summary>
public sealed class SwitchCamera2 : Component
{
    public SceneNode cam1 = null!;
    public SceneNode cam2 = null!;

    protected override void Update()
    {
        if (Input.ButtonPressed("switchcam2"))
        {
            cam1.SetActive(true);
            cam2.SetActive(false);
        }
    }
}
