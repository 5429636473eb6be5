/*
 * Runs the start of a race: Update turns a "start" press into a Countdown sequence, which steps
 * the label and raises two shared flags at "Go!". FalseStart.goodtogo makes crossing the line
 * legal and gives RaceClock its zero point. The other flag, letsgo, is lowered again by
 * FalseStart, by Finish and by Start here.
 */
using TorqueDash.Engine.Scenes;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;
using TorqueDash.Engine.UI;
using TorqueDash.Game.Audio;
using TorqueDash.Game.Driving;

namespace TorqueDash.Game.Race;

/// <summary>Waits for "start", enables driving and counts "3", "2", "1", "Go!" in 0.75 s steps.</summary>
[SharedState]
public sealed class StartRace : Component
{
    /// <summary>"Go!" was shown and the second opponent has not taken it yet.</summary>
    public static bool letsgo;

    private const double StepSeconds = 0.75;

    public TextLabel cText = null!;
    public SceneNode startText = null!;
    public SceneNode raceNum = null!;
    public SceneNode restartButton = null!;

    protected override void Start()
    {
        // Both flags are static and so not tied to this component; without the reset a new race
        // could begin with the last one's values.
        letsgo = false;
        PlayerController.canDrive = false;
    }

    protected override void Update()
    {
        // no guard on purpose: every press starts another countdown
        if (Input.ButtonPressed("start"))
        {
            AudioController.playButton5 = true;
            Runtime.Services.Haptics.Vibrate(25);
            // Driving is allowed from the press, not from "Go!", so the car can reach the line
            // during the countdown; FalseStart judges that case.
            PlayerController.canDrive = true;
            StartSequence(Countdown());
        }
    }

    private IEnumerator<Wait> Countdown()
    {
        restartButton.SetActive(true);
        startText.SetActive(false);
        raceNum.SetActive(false);
        cText.Text = "3";
        yield return Wait.Seconds(StepSeconds);

        AudioController.playButton5 = true;
        cText.Text = "2";
        Runtime.Services.Haptics.Vibrate(25);
        yield return Wait.Seconds(StepSeconds);

        AudioController.playButton5 = true;
        cText.Text = "1";
        Runtime.Services.Haptics.Vibrate(25);
        yield return Wait.Seconds(StepSeconds);

        // Reached after three waits, 3 × 0.75 = 2.25 s into the countdown.
        AudioController.playButton6 = true;
        FalseStart.goodtogo = true;
        cText.Text = "Go!";
        Runtime.Services.Haptics.Vibrate(250);
        letsgo = true;
        yield return Wait.Seconds(StepSeconds);

        cText.Text = "";
    }
}
