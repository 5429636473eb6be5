/*
 * Leaves both nodes as they are until "switchcam" is pressed; the change goes one way, so pressing
 * again alters nothing.
 */
using TorqueDash.Engine.Scenes;

namespace TorqueDash.Game.Driving;

/// <summary>"switchcam" hides <see cref="cam1"/> and shows <see cref="cam2"/>.</summary>
public sealed class SwitchCamera : Component
{
    public SceneNode cam1 = null!;
    public SceneNode cam2 = null!;

    protected override void Update()
    {
        if (Input.ButtonPressed("switchcam"))
        {
            cam1.SetActive(false);
            cam2.SetActive(true);
        }
    }
}
