/*
 * Update polls two buttons and the shared Explosion.go flag, and answers each with a timed
 * sequence that ends in a scene load. The flag is a one-shot request: FalseStart, for one, raises
 * it when the line is crossed early, and the restart sequences here lower it.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Race;

/// <summary>The in-race panel: "restart", "menu" and the crash restart, each a transition and a scene load.</summary>
public sealed class Restart : Component
{
    public SceneNode anim1 = null!;

    protected override void Update()
    {
        if (Input.ButtonPressed("restart"))
        {
            Runtime.Services.Haptics.Vibrate(25);
            StartSequence(RestartRace());
        }

        if (Input.ButtonPressed("menu"))
        {
            Runtime.Services.Haptics.Vibrate(25);
            StartSequence(BackToMenu());
        }

        if (Explosion.go)
        {
            StartSequence(CrashRestart());
        }
    }

    private IEnumerator<Wait> RestartRace()
    {
        Explosion.go = false;
        AudioController.playButton2 = true;
        anim1.SetActive(true);
        yield return Wait.Seconds(1);
        Runtime.LoadScene(Runtime.ActiveSceneIndex);
    }

    private IEnumerator<Wait> BackToMenu()
    {
        anim1.SetActive(true);
        yield return Wait.Seconds(1);
        Runtime.LoadScene("menu");
    }

    private IEnumerator<Wait> CrashRestart()
    {
        // Lowered before the first wait, because Update would otherwise start another crash
        // restart in every frame. The reload follows 1.75 + 1 = 2.75 s after this point.
        Explosion.go = false;
        AudioController.playButton2 = true;
        yield return Wait.Seconds(1.75);
        anim1.SetActive(true);
        yield return Wait.Seconds(1);
        Runtime.LoadScene(Runtime.ActiveSceneIndex);
    }
}
