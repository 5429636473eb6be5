/*
 * Lets the player page through race modes and load the scene of the one shown. Step changes the
 * static modeNum and ShowMode redraws from it, so the number is the single source for both the
 * display and the scene looked up in raceScenes. Being static, it outlives the scene, and Start
 * shows the mode last chosen.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Game.Audio;

namespace TorqueDash.Game.Menus;

/// <summary>The mode selector: steps through the five race modes and starts the shown one.</summary>
[SharedState]
public sealed class SwitchMode : Component
{
    /// <summary>The mode shown, 0 to 4; lives for the run, never saved.</summary>
    public static int modeNum;

    // the scene each mode races on; mode 2 has none yet
    private static readonly string?[] raceScenes = { "Forest", "CityFinal", null, "Desert", "PartyModeForest" };

    /// <summary>
    /// Mode numbers do not follow the order of these fields: mode 1 shows beach with mbeach5, and
    /// mode 3 shows cityRaceMode with m3. ShowMode holds the pairing.
    /// </summary>
    public SceneNode mountainsRaceMode = null!;
    public SceneNode cityRaceMode = null!;
    public SceneNode hillMode = null!;
    public SceneNode party = null!;
    public SceneNode beach = null!;
    public SceneNode m1 = null!;
    public SceneNode m2 = null!;
    public SceneNode m3 = null!;
    public SceneNode m4 = null!;
    public SceneNode mbeach5 = null!;
    public SceneNode exPanel = null!;

    protected override void Start() => ShowMode(modeNum);

    protected override void Update()
    {
        // Despite its name, this button starts the race.
        if (Input.ButtonPressed("goBack"))
        {
            Runtime.Services.Haptics.Vibrate(50);
            // A number outside the table and a mode without a scene both end as null, so in mode 2
            // the press vibrates and loads nothing.
            var scene = modeNum >= 0 && modeNum < raceScenes.Length ? raceScenes[modeNum] : null;
            if (scene is not null)
            {
                StartSequence(LoadRace(scene));
            }
        }

        if (Input.ButtonPressed("nextMode"))
        {
            Step(1);
        }

        if (Input.ButtonPressed("backMode"))
        {
            Step(-1);
        }
    }

    private void Step(int by)
    {
        Runtime.Services.Haptics.Vibrate(50);
        modeNum += by;
        // Wraps at both ends: 4 + 1 = 5 becomes 0, and 0 - 1 = -1 becomes 4. This relies on steps
        // of one.
        if (modeNum > 4)
        {
            modeNum = 0;
        }

        if (modeNum < 0)
        {
            modeNum = 4;
        }

        ShowMode(modeNum);
        AudioController.playButton2 = true;
    }

    private void ShowMode(int mode)
    {
        m1.SetActive(mode == 0);
        m2.SetActive(mode == 2);
        m3.SetActive(mode == 3);
        m4.SetActive(mode == 4);
        mbeach5.SetActive(mode == 1);
        hillMode.SetActive(mode == 2);
        mountainsRaceMode.SetActive(mode == 0);
        cityRaceMode.SetActive(mode == 3);
        party.SetActive(mode == 4);
        beach.SetActive(mode == 1);
    }

    private IEnumerator<Wait> LoadRace(string scene)
    {
        exPanel.SetActive(true);
        yield return Wait.Seconds(0.5);
        Runtime.LoadScene(scene);
    }
}
