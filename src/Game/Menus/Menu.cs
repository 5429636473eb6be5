/*
 * Turns button presses into node visibility, polled once per frame in Update. The panel and colour
 * buttons set their nodes directly, while the two upgrade buttons share Reveal, each with its own
 * counter. Sounds are requested by raising flags on AudioController.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>A small menu: a panel toggle, a two-way colour choice and two one-use reveal buttons.</summary>
public sealed class Menu : Component
{
    public SceneNode panel1 = null!;
    public SceneNode menu1 = null!;
    public SceneNode start1 = null!;
    public SceneNode color1 = null!;
    public SceneNode color2 = null!;
    public SceneNode upgrade1 = null!;
    public SceneNode upgrade1Button = null!;
    public SceneNode upgradeMonsterJeep = null!;
    public SceneNode upgradeMonsterJeepButton = null!;

    // how many more times each reveal works, per load of the scene
    private float hasUpgrade = 1f;
    private float monsterJeepUpgrades = 1f;

    protected override void Update()
    {
        if (Input.ButtonPressed("menu"))
        {
            AudioController.playButton2 = true;
            panel1.SetActive(true);
            menu1.SetActive(false);
            start1.SetActive(false);
        }

        // Exact mirror of the "menu" branch: a node added to one has to be added to the other, or
        // it stays in the wrong state after closing.
        if (Input.ButtonPressed("exitMenu"))
        {
            AudioController.playButton2 = true;
            panel1.SetActive(false);
            menu1.SetActive(true);
            start1.SetActive(true);
        }

        if (Input.ButtonPressed("color1"))
        {
            AudioController.playButton2 = true;
            color1.SetActive(true);
            color2.SetActive(false);
        }

        if (Input.ButtonPressed("color2"))
        {
            AudioController.playButton2 = true;
            color1.SetActive(false);
            color2.SetActive(true);
        }

        Reveal("upgrade1", ref hasUpgrade, upgrade1, upgrade1Button);
        Reveal("monsterJeepUpgrade", ref monsterJeepUpgrades, upgradeMonsterJeep, upgradeMonsterJeepButton);
    }

    /// <summary>
    /// The counter comes in by ref so that the decrement lands in the caller's field; passed by
    /// value, the reveal would work on every press.
    /// </summary>
    private void Reveal(string button, ref float left, SceneNode revealed, SceneNode revealButton)
    {
        if (Input.ButtonPressed(button) && left > 0f)
        {
            AudioController.playButton3 = true;
            revealed.SetActive(true);
            left -= 1f;
        }

        // Checked every frame, not just on a press. The first press takes the counter from 1 to 0,
        // so the button disappears in that same call.
        if (left <= 0f)
        {
            revealButton.SetActive(false);
        }
    }
}
