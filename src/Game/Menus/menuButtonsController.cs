/*
 * Handles the garage buttons that open panels, leave for the title or switch the music. Update
 * polls them all, passing the upgrade panels through upgradeMenus to Panel and handling the rest
 * itself. Music is switched by enabling or disabling the SoundSource on the active node tagged
 * "bgMusic", so that node must be present when either sound button is pressed.
 */
using TorqueDash.Engine.Audio;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The garage's general buttons: upgrade panels, back to the title, settings, music off and on.</summary>
public sealed class menuButtonsController : Component
{
    public SceneNode exPanel = null!;
    public SceneNode settingsPanel = null!;
    public SceneNode jUpPanel = null!;
    public SceneNode bUpPanel = null!;
    public SceneNode fUpPanel = null!;
    public SceneNode mjUpPanel = null!;
    public SceneNode mbUpPanel = null!;
    public SceneNode musicOn = null!;
    public SceneNode musicOff = null!;

    protected override void Update()
    {
        upgradeMenus();

        if (Input.ButtonPressed("splash2"))
        {
            Runtime.Services.Haptics.Vibrate(50);
            AudioController.playButton2 = true;
            StartSequence(BackToTitle());
        }

        if (Input.ButtonPressed("openSettings"))
        {
            Runtime.Services.Haptics.Vibrate(50);
            AudioController.playButton2 = true;
            settingsPanel.SetActive(true);
        }

        if (Input.ButtonPressed("closeSettings"))
        {
            Runtime.Services.Haptics.Vibrate(50);
            AudioController.playButton1 = true;
            settingsPanel.SetActive(false);
        }

        // The two nodes swap with the state: once the music is off, musicOn is the one shown, and
        // "soundOn" reverses this. Keep both branches opposite, or the display and the sound
        // source drift apart.
        if (Input.ButtonPressed("soundOff"))
        {
            musicOff.SetActive(false);
            musicOn.SetActive(true);
            SwitchMusic(false);
            Runtime.Services.Haptics.Vibrate(50);
        }

        if (Input.ButtonPressed("soundOn"))
        {
            musicOn.SetActive(false);
            musicOff.SetActive(true);
            SwitchMusic(true);
            Runtime.Services.Haptics.Vibrate(50);
        }
    }

    public void upgradeMenus()
    {
        Panel("openJeepUpgrade", "closeJeepUpgrade", jUpPanel);
        Panel("openBoxUpgrade", "closeBoxUpgrade", bUpPanel);
        Panel("openFiestaUpgrade", "closeFiestaUpgrade", fUpPanel);
        Panel("openMonsterJeepUpgrade", "closeMonsterJeepUpgrade", mjUpPanel);
        Panel("openMonsterBoxUpgrade", "closeMonsterBoxUpgrade", mbUpPanel);
    }

    /// <summary>
    /// Serves one panel with its own pair of buttons. Opening and closing raise different sound
    /// flags. Close is tested second, so if both presses arrive in one frame the panel ends up
    /// closed.
    /// </summary>
    private void Panel(string open, string close, SceneNode panel)
    {
        if (Input.ButtonPressed(open))
        {
            Runtime.Services.Haptics.Vibrate(50);
            AudioController.playButton2 = true;
            panel.SetActive(true);
        }

        if (Input.ButtonPressed(close))
        {
            Runtime.Services.Haptics.Vibrate(50);
            AudioController.playButton1 = true;
            panel.SetActive(false);
        }
    }

    // the switch lives on the surviving music node, so it holds in every later scene
    private void SwitchMusic(bool on) => Runtime.FindActiveWithTag("bgMusic")!.GetComponent<SoundSource>()!.Enabled = on;

    private IEnumerator<Wait> BackToTitle()
    {
        // The panel goes up first and stays for 0.5 s, because the load replaces this scene.
        exPanel.SetActive(true);
        yield return Wait.Seconds(0.5);
        Runtime.LoadScene("splashMenu");
    }
}
