/*
 * Compares SwitchMode.modeNum with the mode last written and rebuilds the medal line only when
 * they differ, so the records are not read in every frame.
 */
using System.Globalization;
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Menus;

namespace TorqueDash.Game.Records;

/// <summary>The mode selector's line of the medals won in the mode shown, read from the records when the mode changes.</summary>
public sealed class ModeMedals : Component
{
    public TextLabel medals = null!;

    /// <summary>
    /// The mode the label was last written for; int.MinValue stands for none, which makes the next
    /// Update write.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Start() => shown = int.MinValue;

    protected override void Update()
    {
        int mode = SwitchMode.modeNum;
        if (mode == shown)
        {
            return;
        }

        // Stored before the null test, so a mode without a scene is blanked once and then skipped
        // as well.
        shown = mode;
        var scene = RaceModes.SceneOfMode(mode);
        if (scene is null)
        {
            medals.Text = "";
            return;
        }

        var (author, gold, silver, bronze) = new RecordBook(Runtime.Services.SaveStore, MedalTimes.Of(Runtime.Content, Runtime.Services.DebugLog), Runtime.Services.DebugLog).MedalsIn(scene);
        medals.Text = "Medals:  " + author.ToString(CultureInfo.InvariantCulture) + " author   " + gold.ToString(CultureInfo.InvariantCulture) + " gold   " +
                      silver.ToString(CultureInfo.InvariantCulture) + " silver   " +
                      bronze.ToString(CultureInfo.InvariantCulture) + " bronze";
    }

    /// <summary>
    /// Enabling the node again forces a fresh read, so medals won meanwhile show even if the mode
    /// is unchanged.
    /// </summary>
    protected override void OnEnable() => shown = int.MinValue;
}
