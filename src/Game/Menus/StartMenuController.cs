/*
 * Polls the two start menu buttons. Quit is requested at once, while begin hands over to a short
 * sequence that ends in a scene load.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The start menu: begin goes to the garage after the transition panel, quit ends the application.</summary>
public sealed class StartMenuController : Component
{
    public SceneNode exPanel = null!;

    protected override void Update()
    {
        if (Input.ButtonPressed("startMenuBegin"))
        {
            Runtime.Services.Haptics.Vibrate(100);
            AudioController.playStart = true;
            StartSequence(Begin());
        }

        if (Input.ButtonPressed("startMenuQuit"))
        {
            Runtime.Services.Haptics.Vibrate(25);
            Runtime.RequestQuit();
        }
    }

    private IEnumerator<Wait> Begin()
    {
        exPanel.SetActive(true);
        // The load is held back 0.75 s so that exPanel is seen before "menu" replaces the scene.
        yield return Wait.Seconds(0.75);
        Runtime.LoadScene("menu");
    }
}
