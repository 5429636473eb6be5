/*
 * Switches between three song nodes by button. Update offers each button to Choose, which returns
 * early unless that one was pressed.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The song choice of the settings panel: exactly the chosen song node stays active.</summary>
public sealed class PlaySongs : Component
{
    public SceneNode song1 = null!;
    public SceneNode song2 = null!;
    public SceneNode song3 = null!;

    protected override void Update()
    {
        Choose("song1", 1);
        Choose("song2", 2);
        Choose("song3", 3);
    }

    private void Choose(string button, int song)
    {
        if (!Input.ButtonPressed(button))
        {
            return;
        }

        AudioController.playButton2 = true;
        // All three nodes are set on each choice: song 2 gives false, true, false, so the previous
        // song goes off without being remembered.
        song1.SetActive(song == 1);
        song2.SetActive(song == 2);
        song3.SetActive(song == 3);
    }
}
