/*
 * Polls the upgrade levels held in GameController and mirrors them into the garage's labels and
 * controls. Update rewrites the labels through carLevelText, then hands each level with its pair
 * of nodes to HideAtTop. Nothing is cached here, so a level raised by UpgradeCars shows up the
 * next time Update runs.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.State;

namespace TorqueDash.Game.Menus;

/// <summary>Writes each vehicle's level label and hides its upgrade controls once it is at the top level.</summary>
public sealed class DisableUpgrade : Component
{
    public TextLabel jText = null!;
    public TextLabel bText = null!;
    public TextLabel fText = null!;
    public TextLabel mj1Text = null!;
    public TextLabel mb1Text = null!;
    public SceneNode jeep1 = null!;
    public SceneNode boxTruck1 = null!;
    public SceneNode monsterJeep = null!;
    public SceneNode monsterBoxTruck = null!;
    public SceneNode fiesta = null!;
    public SceneNode j = null!;
    public SceneNode b = null!;
    public SceneNode mJ = null!;
    public SceneNode mB = null!;
    public SceneNode f = null!;

    protected override void Update()
    {
        carLevelText();
        HideAtTop(GameController.upJeep, jeep1, j);
        HideAtTop(GameController.upBoxTruck, boxTruck1, b);
        HideAtTop(GameController.upFiesta, fiesta, f);
        HideAtTop(GameController.upMonsterJeep, monsterJeep, mJ);
        HideAtTop(GameController.upMonsterBoxTruck, monsterBoxTruck, mB);
    }

    public void carLevelText()
    {
        ShowLevel(jText, GameController.upJeep);
        ShowLevel(bText, GameController.upBoxTruck);
        ShowLevel(fText, GameController.upFiesta);
        ShowLevel(mj1Text, GameController.upMonsterJeep);
        ShowLevel(mb1Text, GameController.upMonsterBoxTruck);
    }

    // a level of 0 or below keeps the label the scene wrote
    private static void ShowLevel(TextLabel label, int level)
    {
        if (level == 1)
        {
            label.Text = "Level 1";
        }
        else if (level == 2)
        {
            label.Text = "Level 2";
        }
        else if (level >= 3)
        {
            label.Text = "Max Level";
        }
    }

    /// <summary>
    /// Works one way: from level 3 up it deactivates both nodes, and nothing here activates them
    /// again if a level falls. Level 2 leaves them alone, so one more step can still be bought; at
    /// 3 the controls go in the same Update that writes "Max Level".
    /// </summary>
    private static void HideAtTop(int level, SceneNode first, SceneNode second)
    {
        if (level > 2)
        {
            first.SetActive(false);
            second.SetActive(false);
        }
    }
}
