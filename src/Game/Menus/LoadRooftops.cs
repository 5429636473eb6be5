/*
 * Answers the "loadRooftops" button with a timed swap of panels. Update only starts the sequence;
 * Reveal then does the work across later frames.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>A small panel switch in the mode selector: plays a flash, then shows the rooftops panel.</summary>
public sealed class LoadRooftops : Component
{
    public SceneNode anim1 = null!;
    public SceneNode anim2 = null!;
    public SceneNode rooftops = null!;
    public SceneNode multiplayer = null!;

    protected override void Update()
    {
        if (Input.ButtonPressed("loadRooftops"))
        {
            StartSequence(Reveal());
        }
    }

    private IEnumerator<Wait> Reveal()
    {
        AudioController.playStart = true;
        anim1.SetActive(true);
        yield return Wait.Seconds(1.2);
        // The swap waits for the 1.2 s to pass, so multiplayer stays up while anim1 shows; anim2
        // is left active when the sequence ends.
        rooftops.SetActive(true);
        multiplayer.SetActive(false);
        anim1.SetActive(false);
        anim2.SetActive(true);
    }
}
